namespace Quenzar;

/// <summary>A controller that also opens and closes a screen.</summary>
public abstract class BaseUICtrl : BaseCtrl
{
    protected UICtrlDispatcher uiCtrlDispatcher = null!;

    public abstract void OpenUI(object? param);

    public abstract void CloseUI(object? param);

    protected override void Assignment()
    {
        base.Assignment();
        uiCtrlDispatcher = UICtrlDispatcher.Instance;
    }
}
