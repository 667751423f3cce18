using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The backdrop: a copy of the playable ground just left behind, so the course behind the ball
/// stays visible and solid after that ground has jumped ahead. Its copy has the hole flattened.
/// </summary>
public sealed class PlaneGen3 : Component
{
    public System.Numerics.Vector3[] vertices = [];
    public PlaneGen1? g1;
    public PlaneGen2? g2;
    public GroundManager? gManager;
    public Mesh? mesh;
    public PolygonCollider2D? pCollider;
    public Mesh? rim;

    protected override void OnCreate()
    {
        g1 = SceneObject.FindWithTag(TerrainLayers.Ground1Tag)?.GetComponent<PlaneGen1>();
        g2 = SceneObject.FindWithTag(TerrainLayers.Ground2Tag)?.GetComponent<PlaneGen2>();
        gManager = SceneObject.FindWithTag(TerrainLayers.GroundGeneratorTag)?.GetComponent<GroundManager>();
        mesh = (GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>()).Mesh;
        if (GetComponent<MeshRenderer>() is null) SceneObject.AddComponent<MeshRenderer>();
        pCollider = GetComponent<PolygonCollider2D>() ?? SceneObject.AddComponent<PolygonCollider2D>();
        pCollider.IsLoop = true;
        var rimObject = SceneObject.CreateChild(Transform, "Rim");
        rim = rimObject.AddComponent<MeshFilter>().Mesh;
        rimObject.AddComponent<MeshRenderer>().SortingOrder = 1;
    }

    /// <summary>Copies the playable ground that is not current to its place, behind the playable grounds.</summary>
    public void Generate()
    {
        PlaneGen? that = gManager?.currentGround == 1 ? g2 : g1;
        if (that is null || that.vertices.Length == 0) return;
        var at = that.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(at.X, at.Y, 10);
        vertices = (System.Numerics.Vector3[])that.vertices.Clone();
        if (mesh is not null)
        {
            mesh.Vertices = (System.Numerics.Vector3[])vertices.Clone();
            mesh.Triangles = TerrainGenerator.Triangles(that.endPoint);
            mesh.RecalculateBounds();
        }
        if (rim is not null && that.rim is not null)
        {
            rim.Vertices = that.rim.Vertices;
            rim.Triangles = that.rim.Triangles;
            rim.Colors = that.rim.Colors;
            rim.RecalculateBounds();
        }
        pCollider?.SetPath(TerrainGenerator.ColliderPoints(vertices));
        if (GameManager.Instance?.spriteMaterial is { } material && GetComponent<MeshRenderer>() is { } renderer) renderer.Material = material;
    }
}
