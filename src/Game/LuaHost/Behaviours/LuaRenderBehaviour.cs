using Engine;

namespace LuaHost;

/// <summary>
/// A <see cref="LuaBaseBehaviour"/> whose record (<see cref="LRBInfo"/>, from <see cref="LRBFactory"/>) also
/// takes the rendering of the camera on its object. Its object events carry no arguments.
/// </summary>
public class LuaRenderBehaviour : LuaBaseBehaviour, ICameraRenderReceiver, IRenderImageReceiver
{
    private LRBInfo? Info => m_info as LRBInfo;

    public override void OnAnimationClipFinish(string clipName) => Forward(m_info?.OnAnimationClipFinish, clipName);

    /// <summary>With a render-image function, the camera on the object draws into an image that the function passes on.</summary>
    public bool TakesRenderImage => Info?.OnRenderImage is { IsValid: true };

    /// <summary>The camera's image pass: the function gets the image and the destination (nil: the screen), usually for <c>Util.Blit</c>.</summary>
    public void OnRenderImage(Texture source, RenderTexture? destination) => Forward(Info?.OnRenderImage, source, destination);

    protected override object?[] ObjectEventArgs => [];

    protected override LBBInfo? TakeHandOver() => LRBFactory.TakeHandOver();

    void ICameraRenderReceiver.OnPreCull() => Forward(Info?.OnPreCull);

    void ICameraRenderReceiver.OnPreRender() => Forward(Info?.OnPreRender);

    void ICameraRenderReceiver.OnPostRender() => Forward(Info?.OnPostRender);
}
