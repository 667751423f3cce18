using Bhabhi.Engine;

namespace Bhabhi.App.Showcase;

/// <summary>
/// A scene that shows every part of the engine at once: a sky, hills drawn from a run-time mesh
/// with a loop collider, a ball that falls onto them with a trail, a walking figure with an
/// animator, a bobbing coin, falling snow that the wind slider blows, music and sound effects,
/// and a panel of widgets (a text input, two buttons, a slider).
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static SceneRegistry Register(SceneRegistry registry) => registry.Add(Name, Build);

    private static void Build(Device device, Scene scene)
    {
        var world = ShowcaseWorld.Build();
        ShowcaseHud.Build(world);
    }
}
