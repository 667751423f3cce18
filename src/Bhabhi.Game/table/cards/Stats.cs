namespace Bhabhi.Game.Cards;

/// <summary>One statistic of a card: a label and a value.</summary>
public sealed class Stats
{
    public Stats() { }

    public Stats(string title, float value)
    {
        this.title = title;
        _statValue = value;
    }

    /// <summary>Label of the statistic; no rule reads it.</summary>
    public string title = "";

    public float _statValue;

    public override string ToString() => $"{title}={_statValue}";
}
