using Engine;

namespace LuaHost;

/// <summary>
/// A <see cref="LuaBaseBehaviour"/> whose record (<see cref="LRBInfo"/>, from <see cref="LRBFactory"/>) also
/// takes the rendering of the camera on its object. Its object events carry no arguments.
/// </summary>
public class LuaRenderBehaviour : LuaBaseBehaviour, ICameraRenderReceiver
{
    private LRBInfo? Info => m_info as LRBInfo;

    public override void OnAnimationClipFinish(string clipName) => Forward(m_info?.OnAnimationClipFinish, clipName);

    /// <summary>
    /// The camera's image pass, source to destination. The engine draws straight into the frame and has no
    /// image pass, so nothing raises it there; it forwards when called.
    /// </summary>
    public void OnRenderImage(Texture source, Texture destination) => Forward(Info?.OnRenderImage, source, destination);

    protected override object?[] ObjectEventArgs => [];

    protected override LBBInfo? TakeHandOver() => LRBFactory.TakeHandOver();

    void ICameraRenderReceiver.OnPreCull() => Forward(Info?.OnPreCull);

    void ICameraRenderReceiver.OnPreRender() => Forward(Info?.OnPreRender);

    void ICameraRenderReceiver.OnPostRender() => Forward(Info?.OnPostRender);
}
