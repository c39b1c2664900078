namespace Udoriz.Engine;

/// <summary>
/// Triangles with positions and texture coordinates; triangles wind clockwise seen from their
/// front. The renderer notices changes by assigning: to change a mesh, assign a new (or the
/// edited) array to its property; editing an array in place alone is not uploaded.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();

    public Vector3[] vertices { get => _vertices; set { _vertices = value; Version++; } }
    public Vector2[] uv { get => _uv; set { _uv = value; Version++; } }
    public int[] triangles { get => _triangles; set { _triangles = value; Version++; } }
    /// <summary>Bumped on every change so the backend re-uploads.</summary>
    public int Version { get; private set; }
    public int vertexCount => _vertices.Length;

    public Mesh(string name = "Mesh") => this.name = name;

    internal override void DestroyNow() => destroyed = true;
}

public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/// <summary>Draws something with a material in the passes of the cameras that see its layer.</summary>
public abstract class Renderer : Behaviour
{
    Material? _shared;
    bool ownsInstance;

    public Material? sharedMaterial
    {
        get => _shared;
        set { _shared = value; ownsInstance = false; }
    }

    /// <summary>The renderer's own copy of its material, made on first use so edits stay local.</summary>
    public Material? material
    {
        get
        {
            if (_shared is not null && !ownsInstance) { _shared = new Material(_shared); ownsInstance = true; }
            return _shared;
        }
        set { _shared = value; ownsInstance = value is not null; }
    }

    public bool isVisible => enabled && gameObject.activeInHierarchy;
}

public sealed class MeshRenderer : Renderer { }
