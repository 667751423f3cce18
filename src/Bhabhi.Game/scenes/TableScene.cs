using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes;

/// <summary>Builds the card table: its manager, screens, seat template and trick slots.</summary>
public static class TableScene
{
    public static void Build(Device device, Scene scene)
    {
    }
}
