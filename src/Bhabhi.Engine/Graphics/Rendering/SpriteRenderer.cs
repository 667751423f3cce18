using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>How a sprite renderer fills its size.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (times the object's scale).</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and middle stretch to <see cref="SpriteRenderer.Size"/>.</summary>
    Sliced,

    /// <summary>The sprite repeated at its own size across <see cref="SpriteRenderer.Size"/>, from the top left.</summary>
    Tiled,
}

/// <summary>
/// Draws a sprite at its object's position (the sprite's pivot sits there), turned by the object's
/// z rotation, scaled by its scale, tinted by <see cref="Color"/>. Flipping mirrors the picture
/// about the pivot; a negative scale flips as well.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2 _size;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>The size in world units for sliced and tiled drawing; the sprite's own size until set.</summary>
    public Vector2 Size
    {
        get => _size != Vector2.Zero || Sprite is null ? _size : Sprite.WorldSize;
        set => _size = value;
    }

    protected internal override void Draw(in WorldView view, DrawList list)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0) return;

        var world = Transform.Position;
        var scale = Transform.LossyScale;
        var worldSize = (DrawMode == SpriteDrawMode.Simple ? sprite.WorldSize : Size) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (worldSize.X <= 0 || worldSize.Y <= 0) return;
        var pivotShare = Vector2.Max(sprite.Pivot, Vector2.One - sprite.Pivot);
        float reach = (pivotShare * worldSize).Length(); // the farthest corner from the pivot, at any rotation
        var at = new Vector2(world.X, world.Y);
        if (!view.Overlaps(at - new Vector2(reach), at + new Vector2(reach))) return;

        bool flipX = FlipX ^ (scale.X < 0), flipY = FlipY ^ (scale.Y < 0);
        float w = worldSize.X * view.PixelsPerUnit, h = worldSize.Y * view.PixelsPerUnit;
        var pivot = sprite.Pivot;
        if (flipX) pivot.X = 1 - pivot.X;
        if (flipY) pivot.Y = 1 - pivot.Y;
        var origin = new Vector2(pivot.X * w, (1 - pivot.Y) * h);
        var topLeft = view.ToScreen(at) - origin;
        float rotation = -Transform.EulerAngles.Z;

        if (DrawMode == SpriteDrawMode.Simple)
        {
            list.Add(new DrawTexture(sprite.Texture, sprite.Source, new RectF(topLeft.X, topLeft.Y, w, h), Color, rotation, origin, flipX, flipY));
            return;
        }

        // Pieces are laid out unmirrored in picture pixels, then mirrored as a whole; each keeps
        // the common pivot as its rotation origin so the pieces turn together.
        float screenPerTexel = view.PixelsPerUnit / sprite.PixelsPerUnit;
        var pixelScale = new Vector2(screenPerTexel * MathF.Abs(scale.X), screenPerTexel * MathF.Abs(scale.Y));
        var pieces = DrawMode == SpriteDrawMode.Sliced
            ? SpriteLayout.Sliced(sprite, w, h, pixelScale)
            : SpriteLayout.Tiled(sprite, w, h, pixelScale);
        foreach (var (source, local) in pieces)
        {
            float x = flipX ? w - local.X - local.Width : local.X;
            float y = flipY ? h - local.Y - local.Height : local.Y;
            var offset = new Vector2(x, y);
            list.Add(new DrawTexture(sprite.Texture, source, new RectF(topLeft.X + x, topLeft.Y + y, local.Width, local.Height),
                Color, rotation, origin - offset, flipX, flipY));
        }
    }
}
