using Quenzar;

/// <summary>One loaded asset bundle and the number of references the script-side loader counts on it.</summary>
public class AssetBundleInfo
{
    public AssetBundle m_AssetBundle;
    public int m_ReferencedCount;

    public AssetBundleInfo(AssetBundle assetBundle)
    {
        m_AssetBundle = assetBundle;
    }
}
