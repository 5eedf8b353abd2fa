namespace Quenzar;

/// <summary>Models, controllers and UI controllers by name, each map in registration order.</summary>
public sealed class ModuleMgr : BaseMgr<ModuleMgr>
{
    private readonly OrderedDictionary<string, BaseModel> modelDict = new();
    private readonly OrderedDictionary<string, BaseCtrl> ctrlDict = new();
    private readonly OrderedDictionary<string, BaseUICtrl> uiCtrlDict = new();

    /// <summary>Registers the model under the name; a model already there is replaced, not disposed.</summary>
    public void AddModel(string name, BaseModel model)
    {
        model.modelName = name;
        modelDict[name] = model;
    }

    public void AddCtrl(string name, BaseCtrl ctrl)
    {
        ctrl.ctrlName = name;
        ctrlDict[name] = ctrl;
    }

    public void AddUICtrl(string name, BaseUICtrl uiCtrl)
    {
        uiCtrl.ctrlName = name;
        uiCtrlDict[name] = uiCtrl;
    }

    public BaseModel? GetModel(string name)
    {
        if (modelDict.TryGetValue(name, out var model))
        {
            return model;
        }

        LogUtil.LogError("[ModuleManager]No Have This Model " + name);
        return null;
    }

    public BaseCtrl? GetCtrl(string name)
    {
        if (ctrlDict.TryGetValue(name, out var ctrl))
        {
            return ctrl;
        }

        LogUtil.LogError("[ModuleManager]No Have This Ctrl " + name);
        return null;
    }

    public void ResetModel(string name) => GetModel(name)?.Reset();

    public void ResetAllModel()
    {
        foreach (var model in modelDict.Values)
        {
            model.Reset();
        }
    }

    public void ModuleReadData()
    {
        foreach (var model in modelDict.Values)
        {
            model.ReadData();
        }
    }

    /// <summary>Disposes every model, then empties the map; a throwing model ends the walk with the map intact.</summary>
    public void DisposeAllModel()
    {
        foreach (var model in modelDict.Values)
        {
            model.Dispose();
        }

        modelDict.Clear();
    }

    public void DisposeAllCtrl()
    {
        foreach (var ctrl in ctrlDict.Values)
        {
            ctrl.Dispose();
        }

        ctrlDict.Clear();
        foreach (var uiCtrl in uiCtrlDict.Values)
        {
            uiCtrl.Dispose();
        }

        uiCtrlDict.Clear();
    }

    public void DisposeAllModule()
    {
        DisposeAllModel();
        DisposeAllCtrl();
    }

    /// <summary>Forgets the modules without disposing them: the application object has already done so.</summary>
    public override void Dispose()
    {
        base.Dispose();
        modelDict.Clear();
        ctrlDict.Clear();
        uiCtrlDict.Clear();
    }
}
