using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>Three indexes into the background pieces, left to right.</summary>
public record struct Chain(int tail, int current, int head);

/// <summary>
/// The endless background: three pieces side by side; each time the camera passes the next
/// milestone, the leftmost piece moves to the right of the rightmost, turned about the vertical
/// axis so the repeat is less plain. At most one piece moves per frame, so a camera that jumps
/// past several milestones catches up over several frames.
/// </summary>
public sealed class BackGroundScrollerController : Component
{
    public const float Range = 120.9f;

    public SceneObject[] backGround = [];
    public Chain chain;
    public float mileStone;

    protected override void OnStart()
    {
        chain = new Chain(0, 1, 2);
        mileStone = Range;
    }

    protected override void OnFrame()
    {
        if (backGround.Length < 3 || Camera.Main is not { } cam) return;
        if (cam.Transform.Position.X < mileStone) return;
        var tail = backGround[chain.tail].Transform;
        var head = backGround[chain.head].Transform;
        tail.Position = new Vector3(head.Position.X + Range, tail.Position.Y, tail.Position.Z);
        var e = tail.LocalEulerAngles;
        tail.LocalEulerAngles = new Vector3(e.X, (e.Y + 180) % 360, e.Z);
        chain = new Chain(chain.current, chain.head, chain.tail);
        mileStone += Range;
    }
}
