namespace ProjectApp;

/// <summary>UI binders and common UI packages: the product has none, the scripts build its screens.</summary>
public static class UIMgrRegister
{
    public static void AutoRegisterBinder()
    {
    }

    public static void AutoRegisterCommonPackage()
    {
    }
}
