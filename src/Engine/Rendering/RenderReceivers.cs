namespace Engine;

/// <summary>Told, on the camera's own object, as that camera draws each frame: before it picks what it sees, before and after it draws.</summary>
public interface ICameraRenderReceiver
{
    void OnPreCull();

    void OnPreRender();

    void OnPostRender();
}

/// <summary>Told when a drawer on its object starts being drawn by some camera, and when no camera draws it any more.</summary>
public interface IVisibilityReceiver
{
    void OnBecameVisible();

    void OnBecameInvisible();
}
