using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>A colour theme of the course: the far hills' picture and the colours of everything else.</summary>
public sealed record BackgroundType(string name, Sprite? backgroundImage, Color backgroundColor, Color groundColor,
    Color effectFallingColor, Color skyColor, Color skyColor2, Color ballColor, Color trailColor);

/// <summary>
/// Picks the course's theme at start-up and colours the far hills, the bands below them, the
/// ground, the sky, the falling flakes, the ball and its trail with it. The pick comes from the
/// course seed (its own random numbers, so the hills stay the same for a seed with or without it).
/// </summary>
public sealed class BackgroundGenerator : Component
{
    public SpriteRenderer? emptyBackground0, emptyBackground1, emptyBackground2;
    public SpriteRenderer? bottomBackGround0, bottomBackGround1, bottomBackGround2;
    public Material? ground, skybox;
    public SpriteRenderer? player;
    public TrailRenderer? trailRender;
    public ParticleEmitter? fallingEffect;
    public BackgroundType[] backgr = [];
    public int rand;

    /// <summary>Paints the sky from the skybox's two colours (the window has no skybox shader; scene value).</summary>
    public Action<Color, Color>? paintSky;

    protected override void OnStart()
    {
        if (backgr.Length == 0) return;
        rand = new Random((GameManager.Instance?.seed ?? 1) ^ 0x7A3E).Next(backgr.Length);
        Apply(backgr[rand]);
    }

    public void Apply(BackgroundType t)
    {
        foreach (var e in new[] { emptyBackground0, emptyBackground1, emptyBackground2 })
            if (e is not null) e.Sprite = t.backgroundImage;
        foreach (var b in new[] { bottomBackGround0, bottomBackGround1, bottomBackGround2 })
            if (b is not null) b.Color = t.backgroundColor;
        ground?.SetColor(Material.MainColorName, t.groundColor);
        if (skybox is not null)
        {
            skybox.SetColor("_Color", t.skyColor);
            skybox.SetColor("_Color2", t.skyColor2);
        }
        paintSky?.Invoke(t.skyColor, t.skyColor2);
        if (fallingEffect is not null) fallingEffect.StartColor = t.effectFallingColor;
        if (player is not null) player.Color = t.ballColor;
        if (trailRender is not null)
        {
            trailRender.StartColor = t.trailColor;
            trailRender.EndColor = t.trailColor;
        }
    }
}
