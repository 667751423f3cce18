using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
using Bhabhi.Network;

namespace Bhabhi.Game.Scenes.Table.Avatar;

/// <summary>The shot's template, created over the network by its name: a bright streak with a small trigger box.</summary>
public static class BulletTemplate
{
    public const string Name = "Bullete";

    public static Template Create() => new(Name, _ =>
    {
        var root = new SceneObject(Name);
        root.AddComponent<NetworkView>();
        root.AddComponent<SpriteRenderer>().Sprite = AvatarArt.Bullet;
        root.GetComponent<SpriteRenderer>()!.SortingOrder = 5;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.3f, 0.12f);
        box.IsTrigger = true;
        root.AddComponent<Bullete>();
        return root;
    });
}
