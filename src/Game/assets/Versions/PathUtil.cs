using Engine;
using QuenzarPlugin;

namespace Quenzar;

/// <summary>
/// The platform folders, each ending with "/" so file names are appended directly. Read on every access, so
/// a changed data folder is followed. No folder is ever null: the desktop player keeps its framework data
/// in the persistent data folder, as a desktop player of any platform does.
/// </summary>
public static class PathUtil
{
    /// <summary>The folder of the program itself.</summary>
    public static string ProjectPath => Folder(AppContext.BaseDirectory);

    public static string StreamingAssetsPath => Folder(AppEnvironment.StreamingAssetsPath);

    /// <summary>The persistent data folder.</summary>
    public static string RawDataPath => Folder(AppEnvironment.PersistentDataPath);

    /// <summary>The framework's data folder: the streaming assets in develop mode, else the persistent data folder.</summary>
    public static string DataPath => AppConst.IsDevelopMode ? StreamingAssetsPath : RawDataPath;

    /// <summary>"www/" and the platform name ("linux" here), then "/".</summary>
    public static string PlatformSubDataPath => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/", "www", PlatformUtil.PlatformName);

    public static string PlatformDataPath => DataPath + PlatformSubDataPath;

    public static string FileProtoStreamingAssetsPath => FileUrl(StreamingAssetsPath);

    public static string FileProtoPlatformDataPath => FileUrl(PlatformDataPath);

    private static string Folder(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) + "/";

    // Built by Uri so that characters a URL cannot hold are escaped; the folder keeps its trailing "/".
    private static string FileUrl(string folder) => new Uri(folder).AbsoluteUri;
}
