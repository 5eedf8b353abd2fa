using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// A sprite that draws through the mesh drawer on its own object instead of a panel's batch, for sprites
/// that must sort among meshes and effects. It never joins a panel; without a mesh drawer it stays invisible.
/// </summary>
public class SingleMeshSprite : UISprite
{
    static SingleMeshSprite() => Quenzar.GlobalState.Register(typeof(SingleMeshSprite), Quenzar.GlobalStateStage.Statics, ResetCache);

    private const int _maxIndicesCacheCount = 10;

    private static readonly QuadIndexCache _indicesCache = new(_maxIndicesCacheCount);

    private readonly UIList<Vector3> mVerts = new();
    private readonly UIList<Color32> mCols = new();
    private readonly UIList<Vector2> mUvs = new();
    private MeshDrawer? mMeshRenderer;
    private Mesh? mMesh;
    private Material? mMaterial;
    private bool mChanged = true;

    /// <summary>The quad index list for a vertex count, shared by length.</summary>
    public static int[] GenerateCachedIndexBuffer(int vertexCount) => _indicesCache.Get(vertexCount, vertexCount / 2 * 3);

    public override void MarkAsChanged()
    {
        mChanged = true;
        base.MarkAsChanged();
    }

    /// <summary>Stays out of panels wherever it moves.</summary>
    public override void ParentHasChanged()
    {
    }

    /// <summary>Fills the sprite into its own lists and hands them to the mesh.</summary>
    public void RefreshMesh()
    {
        if (mMeshRenderer == null || mMesh is null)
        {
            return;
        }

        mVerts.Clear();
        mCols.Clear();
        mUvs.Clear();
        DropSpriteData();
        mChanged = false;
        OnFill(mVerts, mUvs, mCols);
        var previousCount = mMesh.Vertices.Length;
        mMesh.Vertices = mVerts.ToArray();
        mMesh.Colors = mCols.ToArray();
        mMesh.Uvs = mUvs.ToArray();
        mMaterial = Material;
        if (mVerts.Size != previousCount)
        {
            mMesh.Indices = GenerateCachedIndexBuffer(mVerts.Size);
        }

        mMeshRenderer.Material = mMaterial;
    }

    /// <summary>Forgets the shared index lists (a fresh engine).</summary>
    private static void ResetCache() => _indicesCache.Clear();

    protected override void OnCreate()
    {
        mMeshRenderer = SceneObject.GetComponent<MeshDrawer>();
        if (mMeshRenderer == null)
        {
            return;
        }

        mMesh = mMeshRenderer.Mesh ??= new Mesh(Name);
    }

    protected override void OnEnabled()
    {
        MarkAsChanged();
        if (mMeshRenderer != null)
        {
            mMeshRenderer.Enabled = true;
        }
    }

    protected override void OnDisabled()
    {
        if (mMeshRenderer != null)
        {
            mMeshRenderer.Enabled = false;
        }
    }

    protected override void OnUpdate()
    {
        // A panel enabled above it would adopt it; its own mesh is what draws it.
        if (Panel is not null)
        {
            RemoveFromPanel();
        }

        if (mChanged)
        {
            RefreshMesh();
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (mMesh is not null)
        {
            SceneObject.Destroy(mMesh);
        }
    }
}
