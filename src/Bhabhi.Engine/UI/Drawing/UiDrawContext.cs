namespace Bhabhi.Engine;

/// <summary>What a graphic needs while it draws: the list, the text metrics and the canvas scale.</summary>
internal sealed class UiDrawContext(DrawList list, ITextMeasurer measurer, float scale)
{
    public DrawList List { get; } = list;
    public ITextMeasurer Measurer { get; } = measurer;

    /// <summary>Canvas units to window pixels.</summary>
    public float Scale { get; set; } = scale;
}
