using Bhabhi.Engine;

namespace Bhabhi.Game.Services.Content;

/// <summary>Hands its pictures to the first slide show in the scene when it starts, and starts that show.</summary>
public sealed class TestAssetBundle : Component
{
    public List<Sprite> _sprites = new();

    protected override void OnStart()
    {
        Log.Info($"{_sprites.Count} pictures: {string.Join(", ", _sprites.Select(s => s.Name))}");
        if (SceneObject.FindObjectOfType<AssignSptrite>() is not { } show) return;
        show._sprites.AddRange(_sprites);
        show.StartShow();
    }
}
