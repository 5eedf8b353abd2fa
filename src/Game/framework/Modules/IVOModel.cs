namespace Quenzar;

/// <summary>A configuration table as the configuration manager drives it.</summary>
public interface IVOModel
{
    void Init();

    void ReleaseAsset();

    void Dispose();
}
