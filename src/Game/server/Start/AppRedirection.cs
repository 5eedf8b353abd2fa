using Quenzar;

namespace ProjectApp;

/// <summary>The application's own build facts for the framework: the built-in configuration blob's version.</summary>
public static class AppRedirection
{
    public const string ConfigInternalVersion = "20200414102134";

    public static void RedirectionStaticField() => AppConst_Redirection();

    public static void AppConst_Redirection() => AppConst.ConfigInternalVersion = ConfigInternalVersion;
}
