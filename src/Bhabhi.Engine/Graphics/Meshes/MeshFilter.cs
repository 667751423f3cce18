namespace Bhabhi.Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    /// <summary>The object's mesh; an empty one is made on first use.</summary>
    public Mesh Mesh
    {
        get => _mesh ??= new Mesh(SceneObject.Name);
        set => _mesh = value;
    }

    public bool HasMesh => _mesh is not null;
}
