using Bhabhi.Engine;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The parts of the table scene a family may add its own screen parts to, handed to
/// <see cref="Bhabhi.Game.Table.TableFamily.BuildScreen"/> once the shared table is built: the
/// canvas, the felt with its slots and plates, the strip along the top, the hand area with its
/// fixed buttons, the finished trick's picture, and the manager (to set the screen references its
/// messages use).
/// </summary>
public sealed record TableScreen(Device Device, UiParent Canvas, TableBoard Board, TableHud Hud, SceneObject HandArea, GameManager Manager)
{
    /// <summary>The finished trick as it lingers on the felt (a family's screen may wait for it to go).</summary>
    public TrickView? TrickView { get; init; }
}
