namespace Quenzar;

/// <summary>For game objects that take part in the three per-frame phases.</summary>
public interface ITickUpdate
{
    void OnUpdate();

    void OnLateUpdate();

    void OnFixedUpdate();
}
