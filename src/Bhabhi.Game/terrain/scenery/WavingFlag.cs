using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// A textured cloth on a pole that ripples: its mesh is a strip of columns rebuilt every frame, the
/// free end swinging more than the end at the pole.
/// </summary>
public sealed class WavingFlag : Component
{
    private const int Columns = 12;
    private const float Width = 1.1f, Height = 0.7f;

    /// <summary>A pole standing on <paramref name="poleFoot"/> (world), <paramref name="poleHeight"/> tall, with the flag at its top; under <paramref name="parent"/> when given.</summary>
    public static SceneObject Create(Vector3 poleFoot, float poleHeight = 1.8f, Transform? parent = null, int sortingOrder = 6)
    {
        var pole = parent is null ? new SceneObject("Flag pole") : SceneObject.CreateChild(parent, "Flag pole");
        pole.Transform.Position = poleFoot + new Vector3(0, poleHeight / 2, 0);
        var stick = pole.AddComponent<SpriteRenderer>();
        stick.Sprite = SpriteFactory.Solid(6, Math.Max(1, (int)(poleHeight * 100)), Color.FromHex("#6B4226"));
        stick.SortingOrder = sortingOrder;

        var flag = SceneObject.CreateChild(pole.Transform, "Flag", new Vector3(0.02f, poleHeight / 2 - 0.05f - Height, 0));
        var paint = new Paint(64, 40, "flag");
        paint.Fill(Color.FromHex("#F4F1E8"));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 6; x++)
                if ((x + y) % 2 == 0) paint.FillRect(new RectF(x * 64 / 6f, y * 10, 64 / 6f, 10), Color.FromHex("#2E2E38"));
        var renderer = flag.AddComponent<MeshRenderer>();
        renderer.Material = new Material("flag", Color.White, paint.Apply().Texture);
        renderer.SortingOrder = sortingOrder;
        var mesh = flag.AddComponent<MeshFilter>().Mesh;
        mesh.MarkDynamic();
        mesh.Triangles = Enumerable.Range(0, Columns).SelectMany(i => new[] { 2 * i, 2 * i + 1, 2 * i + 2, 2 * i + 2, 2 * i + 1, 2 * i + 3 }).ToArray();
        mesh.Uv = Enumerable.Range(0, Columns + 1).SelectMany(i => new[] { new Vector2((float)i / Columns, 1), new Vector2((float)i / Columns, 0) }).ToArray();
        flag.AddComponent<WavingFlag>();
        return pole;
    }

    protected override void OnFrame()
    {
        var mesh = GetComponent<MeshFilter>()!.Mesh;
        float t = Device.Time.Time;
        var vertices = new Vector3[2 * (Columns + 1)];
        for (int i = 0; i <= Columns; i++)
        {
            float u = (float)i / Columns;
            float lift = 0.08f * u * MathF.Sin(6f * u - 4f * t);
            vertices[2 * i] = new Vector3(u * Width, Height + lift, 0);
            vertices[2 * i + 1] = new Vector3(u * Width, lift, 0);
        }
        mesh.Vertices = vertices;
    }
}
