using System.Numerics;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// The avatars' own side-view world: a strip along the top of the table screen, above the felt.
/// The ground's top edge is at y = 0; walls at both ends keep the avatars on it. The strip's
/// cameras show <see cref="ViewHeight"/> world units from bottom to top of the strip, so an avatar
/// keeps its size whatever the window's width; a narrow window shows less of the arena and the
/// follow camera keeps the own avatar in sight.
/// </summary>
public static class AvatarArena
{
    /// <summary>Where the walls stand: about the view's width at 16:9 (avatars spawn and respawn between −6 and 4.8).</summary>
    public const float Left = -19f, Right = 19f;

    /// <summary>World units from the strip's bottom edge to its top edge.</summary>
    public const float ViewHeight = 4.6f;

    /// <summary>The height the strip's cameras look at: a little ground below, sky for jumps and bubbles above.</summary>
    public const float ViewCentreY = 1.7f;

    /// <summary>The strip's share of the screen, measured from the bottom: it runs from here to the top edge.</summary>
    public const float StripBottom = 0.79f;

    /// <summary>The table's felt ends a little below the strip.</summary>
    public const float FeltTop = 0.775f;

    /// <summary>Tag of the objects an avatar stands on.</summary>
    public const string GroundTag = "Ground";

    /// <summary>Tag of the avatars.</summary>
    public const string PlayerTag = "Player";

    /// <summary>
    /// The follow camera's bounds for a view <paramref name="viewWidth"/> units wide: its middle
    /// stays where the view shows no world beyond the walls; a view wider than the arena stays centred.
    /// </summary>
    public static (Vector2 min, Vector2 max) CameraBounds(float viewWidth)
    {
        float half = viewWidth / 2, centre = (Left + Right) / 2;
        float min = Left + half, max = Right - half;
        if (min > max) min = max = centre;
        return (new Vector2(min, ViewCentreY), new Vector2(max, ViewCentreY));
    }
}
