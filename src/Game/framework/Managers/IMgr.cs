namespace Quenzar;

/// <summary>A manager that <see cref="GlobalMgr"/> drives, in this call order.</summary>
public interface IMgr
{
    void Init();

    void StartUp();

    void DisposeBefore();

    void Dispose();
}
