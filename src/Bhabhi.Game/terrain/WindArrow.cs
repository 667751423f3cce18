using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>Shows the current wind: a shaft as long as the wind is strong, and a tip that points the way it blows (hidden without wind).</summary>
public sealed class WindArrow : Component
{
    public SceneObject? body, head;
    public Animator? anim;

    protected override void OnCreate() => anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (GameManager.Instance is not { } gm) return;
        float wind = gm.windForce;
        if (body is not null) body.Transform.LocalScale = new Vector3(gm.bodyXscale * MathF.Abs(wind), 1, 1);
        if (head is null) return;
        if (wind == 0)
        {
            head.Transform.LocalScale = Vector3.Zero;
            return;
        }
        head.Transform.LocalScale = Vector3.One;
        string state = wind > 0 ? "WindLeft" : "WindRight";
        if (anim is not null && !anim.IsInState(state)) anim.Play(state);
    }
}
