namespace Quenzar;

/// <summary>An object a pool makes once, hands out and takes back many times, and destroys once.</summary>
public interface IReusable
{
    void Init();

    void Destroy();

    void Get();

    void Release();
}
