using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// A mesh of the game's own, outside the toolkit's batches: the geometry collected from dumplicators in a
/// panel's space, drawn with one material. Draw-call objects live under the root "CustomUIDrawcall" and are pooled.
/// </summary>
public class CustomUIDrawcall : MeshDrawer
{
    static CustomUIDrawcall() => Quenzar.GlobalState.Register(typeof(CustomUIDrawcall), Quenzar.GlobalStateStage.Statics, ResetStatics);

    public const string RootName = "CustomUIDrawcall";
    public const int MaxVertices = 65000;
    public const int maxIndexBufferCache = 10;

    private static readonly QuadIndexCache mCache = new(maxIndexBufferCache);
    private static Transform? sParentRoot;
    private static Spawner<CustomUIDrawcall>? sSpawner;

    public int sortingOrder;

    public UIList<Vector3> verts = new();
    public UIList<Vector3> norms = new();
    public UIList<Vector2> uvs = new();
    public UIList<Color32> cols = new();

    /// <summary>Invoked each time the engine is about to draw the object.</summary>
    public Action<CustomUIDrawcall>? onWillRenderer;

    private int[]? mIndices;

    public static Spawner<CustomUIDrawcall> DrawcallSpawner => sSpawner ??= new Spawner<CustomUIDrawcall>();

    public Material? baseMaterial { get; set; }

    /// <summary>The clip coordinates uploaded with the mesh; empty unless every vertex has one.</summary>
    public Vector3[] Normals => Mesh?.Normals ?? [];

    /// <summary>The number of index buffers shared by all draw calls.</summary>
    internal static int CachedIndexBufferCount => mCache.Count;

    /// <summary>A quad index buffer of the length, shared through a small cache of the most recent lengths.</summary>
    public static int[] GenerateCachedIndexBuffer(int vertexCount, int indexCount) => mCache.Get(vertexCount, indexCount);

    /// <summary>Forgets the pool, the root and the shared index buffers (a fresh engine).</summary>
    private static void ResetStatics()
    {
        sParentRoot = null;
        sSpawner = null;
        mCache.Clear();
    }

    public void ClearBuffers()
    {
        verts.Clear();
        norms.Clear();
        uvs.Clear();
        cols.Clear();
    }

    public void UpdateMaterial()
    {
        Material = baseMaterial;
        SortOrder = sortingOrder;
    }

    /// <summary>Uploads the collected buffers to the mesh and empties them; invalid buffers clear the mesh.</summary>
    public void UpdateGeometry()
    {
        var count = verts.Size;
        if (count < 1 || count % 4 != 0 || count != uvs.Size || count != cols.Size)
        {
            ClearMesh();
            return;
        }

        if (count >= MaxVertices)
        {
            ClearMesh();
            EngineLog.Error("Too many vertices in CustomUIDrawcall: " + count);
            ClearBuffers();
            return;
        }

        var mesh = Mesh ??= new Mesh(Name);
        var indexCount = count / 2 * 3;
        var newIndices = mIndices is null || mIndices.Length != indexCount;
        var backing = verts.Buffer.Length;
        var withNormals = norms.Size == count;
        if (uvs.Buffer.Length != backing || cols.Buffer.Length != backing || (norms.Buffer.Length > 0 && norms.Buffer.Length != backing))
        {
            ClearMesh();
            UploadExact(mesh, withNormals);
            newIndices = true;
        }
        else if (backing > MaxVertices)
        {
            if (mesh.Vertices.Length != count)
            {
                ClearMesh();
                newIndices = true;
            }

            UploadExact(mesh, withNormals);
        }
        else
        {
            if (mesh.Vertices.Length != backing)
            {
                ClearMesh();
                newIndices = true;
            }

            // The backing arrays go up whole, without copying; the indices only reach the live part.
            mesh.Vertices = verts.Buffer;
            mesh.Uvs = uvs.Buffer;
            mesh.Colors = cols.Buffer;
            mesh.Normals = withNormals ? norms.Buffer : [];
        }

        if (newIndices)
        {
            mIndices = GenerateCachedIndexBuffer(count, indexCount);
        }

        mesh.Indices = mIndices!;
        ClearBuffers();
    }

    protected override void OnCreate()
    {
        Mesh ??= new Mesh(Name);
    }

    protected override bool Prepare()
    {
        onWillRenderer?.Invoke(this);
        return base.Prepare() && Mesh!.Indices.Length > 0;
    }

    private void UploadExact(Mesh mesh, bool withNormals)
    {
        mesh.Vertices = verts.ToArray();
        mesh.Uvs = uvs.ToArray();
        mesh.Colors = cols.ToArray();
        mesh.Normals = withNormals ? norms.ToArray() : [];
    }

    private void ClearMesh()
    {
        if (Mesh is { } mesh)
        {
            mesh.Vertices = [];
            mesh.Uvs = [];
            mesh.Colors = [];
            mesh.Indices = [];
            mesh.Normals = [];
        }
    }

    /// <summary>A pool of draw-call objects under the root; at most <see cref="MaxCacheCount"/> wait inactive for reuse.</summary>
    public sealed class Spawner<T>(int maxCacheCount)
        where T : CustomUIDrawcall
    {
        private readonly List<T> mCacheList = [];

        public Spawner()
            : this(20)
        {
        }

        public int MaxCacheCount { get; } = maxCacheCount;

        public int CachedCount => mCacheList.Count;

        public T CrateOne(Material? material, int layer, string? name)
        {
            if (string.IsNullOrEmpty(name))
            {
                name = "[CustomUIDrawcall]" + material?.Name;
            }

            T drawcall;
            if (mCacheList.Count == 0)
            {
                var holder = new SceneObject(name);
                holder.Transform.SetParent(Root(), keepWorld: false);
                drawcall = holder.AddComponent<T>();
            }
            else
            {
                drawcall = mCacheList[^1];
                mCacheList.RemoveAt(mCacheList.Count - 1);
                drawcall.SceneObject.SetActive(true);
                drawcall.SceneObject.Name = name;
            }

            drawcall.SceneObject.Layer = layer;
            drawcall.baseMaterial = material;
            return drawcall;
        }

        public void CacheOne(T? drawcall)
        {
            if (drawcall == null)
            {
                return;
            }

            if (mCacheList.Contains(drawcall))
            {
                drawcall.SceneObject.SetActive(false);
            }
            else if (mCacheList.Count >= MaxCacheCount)
            {
                SceneObject.Destroy(drawcall.SceneObject);
            }
            else
            {
                drawcall.SceneObject.SetActive(false);
                mCacheList.Add(drawcall);
            }
        }

        public void ClearAllCache()
        {
            mCacheList.ForEach(d => SceneObject.Destroy(d.SceneObject));
            mCacheList.Clear();
        }

        private static Transform Root()
        {
            if (sParentRoot == null)
            {
                var root = SceneObject.Find(RootName) ?? new SceneObject(RootName);
                SceneObject.KeepAcrossSceneLoads(root);
                sParentRoot = root.Transform;
            }

            return sParentRoot;
        }
    }
}
