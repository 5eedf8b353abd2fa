using Newtonsoft.Json.Linq;
using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// The configuration caches of the login: the operation configuration and the game settings, announced by
/// their hashes, and the settings download with its two tries. Every cache file name built from a server
/// value is checked and stays inside the configuration folder. Downloaded settings are stored as their version
/// + ".bytes", inline ones as "W" + hash + ".bytes": a version that would take another cache's file is refused,
/// and a cache that cannot be read is not chosen.
/// </summary>
public sealed partial class LoginCtrl
{
    public const string BeforeVerCodeKey = "LoginCtrl_beforeVerCode";
    public const string OperationConfigLocalHashKey = "LoginCtrl_operationConfigLocalHash";
    public const string WssGameConfigLocalHashKey = "LoginCtrl_wssGameConfigLocalHash";
    public const string ConfigLocalUrlKey = "LoginCtrl_configLocalUrl";

    private const int DownConfigTimeout = 5;
    private const int SaveConfigTimeout = 10;
    private const float SaveConfigDelay = 10f;
    private const string RequestEvent = "game_settings_url_request";
    private const string SuccessEvent = "game_settings_url_success";
    private const string FailEvent = "game_settings_url_fail";

    // Earlier builds stored downloaded settings as "D" + version + ".bytes".
    private const string OldDownloadedGameConfigFilePrefix = "D";

    public bool isCrackOperationConfig;
    public Conf? operationConfig;
    public bool isUpdateConfigFailed;
    public string? configLocalUrl;
    public string? configCurrUrl;
    public int maxSendConfigUrlTimes = 2;
    public int sendConfigUrlTimes;

    // Bound once: the background retry is one timer entry, however often the download gives up.
    private Action? saveConfigAction;

    /// <summary>A higher application version code empties the configuration folder, so every cache is rebuilt.</summary>
    public void CheckApkInstall()
    {
        var verCode = Channel.Current?.ver_code ?? 0;
        if (!PrefsUtil.HasKey(BeforeVerCodeKey))
        {
            PrefsUtil.WriteInt(BeforeVerCodeKey, verCode);
            return;
        }

        if (PrefsUtil.ReadInt(BeforeVerCodeKey, verCode) < verCode)
        {
            PrefsUtil.WriteInt(BeforeVerCodeKey, verCode);
            if (Directory.Exists(PathConst.ConfigDir))
            {
                Directory.Delete(PathConst.ConfigDir, recursive: true);
            }
        }
    }

    public void CreateDirectory() => Directory.CreateDirectory(PathConst.ConfigDir);

    /// <summary>Announces the cached operation configuration's hash once the file has been read back.</summary>
    public void CheckLocalOperationConfig(C2S_reg_login_data request)
    {
        var hash = PrefsUtil.ReadString(OperationConfigLocalHashKey);
        if (!File.Exists(PathConst.OperationConfigPath) || string.IsNullOrEmpty(hash))
        {
            return;
        }

        try
        {
            operationConfig = SerializeUtil.ToObject<Conf>(ConfigBlob.Decode(File.ReadAllText(PathConst.OperationConfigPath)));
            if (operationConfig is not null)
            {
                request.conf_hash = hash;
            }
        }
        catch (Exception exception)
        {
            LogUtil.LogErrorFormat("[LoginCtrl]Cached OperationConfig unreadable: {0}", exception.Message);
            isCrackOperationConfig = true;
            operationConfig = null;
            request.conf_hash = null;
        }
    }

    /// <summary>Announces the cached inline settings' hash, and chooses the file, once it has been read back.</summary>
    public void CheckLocalWssGameConfig(GameSettingsReqInfo info)
    {
        var hash = PrefsUtil.ReadString(WssGameConfigLocalHashKey);
        if (string.IsNullOrEmpty(hash))
        {
            return;
        }

        var name = PathConst.WssGameConfigFilePrefix + hash;
        if (ConfigCachePath.For(name) is not { } path || !File.Exists(path))
        {
            return;
        }

        if (IsReadableBlob(path))
        {
            ChooseGameConfig(name, path);
            info.hash = hash;
        }
        else
        {
            info.hash = null;
        }
    }

    /// <summary>Stores the answer's operation configuration, or puts the cached one into the answer.</summary>
    public void SetOperationConfig(S2C_reg_login_data data)
    {
        if (data.conf is null)
        {
            data.conf = operationConfig;
            return;
        }

        try
        {
            File.WriteAllText(PathConst.OperationConfigPath, ConfigBlob.Encode(SerializeUtil.ToJson(data.conf)));
            PrefsUtil.WriteString(OperationConfigLocalHashKey, data.conf_hash ?? string.Empty);
            LogUtil.Log("[LoginCtrl]Update OperationConfig Succeed");
        }
        catch (IOException exception)
        {
            LogUtil.LogErrorFormat("[LoginCtrl]Cannot store OperationConfig: {0}", exception.Message);
        }
    }

    /// <summary>Stores the inline settings when the answer carries them; the login completes in every case.</summary>
    public void SetWssGameConfig(S2C_reg_login_data data)
    {
        var info = data.game_settings_info;
        if (!string.IsNullOrEmpty(info?.zip))
        {
            StoreWssGameConfig(info);
        }

        LoginSucceed();
    }

    /// <summary>Downloads the settings file the answer names, unless the shipped or the cached tables are current.</summary>
    public void SetGameConfig(S2C_reg_login_data data)
    {
        configCurrUrl = data.game_settings_url;
        configLocalUrl = PrefsUtil.ReadString(ConfigLocalUrlKey);
        if (string.IsNullOrEmpty(configCurrUrl))
        {
            LogUtil.LogError("[LoginCtrl]The login answer names no game settings; the tables found are used");
            LoginSucceed();
            return;
        }

        var version = configCurrUrl[(configCurrUrl.LastIndexOf('/') + 1)..].Replace(".json", string.Empty, StringComparison.Ordinal);
        AppConst.ConfigServerVersion = version;
        if (version == AppConst.ConfigInternalVersion)
        {
            LoginSucceed();
            return;
        }

        if (DownloadedConfigPath(version) is not { } path)
        {
            // Not a name the cache may hold: the shipped tables serve.
            AppConst.ConfigServerVersion = null;
            LoginSucceed();
            return;
        }

        if (configLocalUrl == configCurrUrl)
        {
            AdoptOldNamedCache(version, path);
        }

        if (configLocalUrl == configCurrUrl && File.Exists(path) && IsReadableBlob(path))
        {
            LoginSucceed();
            return;
        }

        sendConfigUrlTimes = 0;
        SendDownConfig();
    }

    public void SendDownConfig()
    {
        Net.state = WSNetState.RequestConfiging;
        AppDispatcher.Instance.Dispatch(AppMsg.Http_RequestConfiging, null);
        sendConfigUrlTimes++;
        HttpMgr.Instance?.Send(configCurrUrl!, OnDownUpdateConfig, DownConfigTimeout);
        ChannelMgr.Instance.SendStatisticEventWithParam(RequestEvent, sendConfigUrlTimes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ChannelMgr.Instance.StartStatisticTimeEvent(SuccessEvent);
        ChannelMgr.Instance.StartStatisticTimeEvent(FailEvent);
        LogUtil.Log("[LoginCtrl]SendDownConfig: " + configCurrUrl);
    }

    public void OnDownUpdateConfig(bool isError, DownloadHandler handler)
    {
        if (!isError && !IsReadableBlob(handler.text, configCurrUrl))
        {
            isError = true;
        }

        if (!isError)
        {
            ChannelMgr.Instance.EndStatisticTimeEvent(SuccessEvent, NoLimitMilliseconds, true);
            ChannelMgr.Instance.DeleteStatisticTimeEvent(FailEvent);
            WriteServerConfigToLocal(handler.data);
            LogUtil.Log("[LoginCtrl]Update Config Succeed");
            LoginSucceed();
            return;
        }

        ChannelMgr.Instance.DeleteStatisticTimeEvent(SuccessEvent);
        ChannelMgr.Instance.EndStatisticTimeEvent(FailEvent, NoLimitMilliseconds, true);
        if (sendConfigUrlTimes < maxSendConfigUrlTimes)
        {
            SendDownConfig();
            return;
        }

        isUpdateConfigFailed = true;
        if (NetConst.IsNetAvailable)
        {
            LoginSucceed();
            saveConfigAction ??= SaveConfigInBackground;
            TimerUtil.GlobalSimpleTimer?.AddTimer(SaveConfigDelay, saveConfigAction);
        }

        LogUtil.Log("[LoginCtrl]Update Config Failed");
    }

    public void WriteServerConfigToLocal(byte[] serverConfig)
    {
        if (DownloadedConfigPath(AppConst.ConfigServerVersion) is not { } path)
        {
            return;
        }

        File.WriteAllBytes(path, serverConfig);
        PrefsUtil.WriteString(ConfigLocalUrlKey, configCurrUrl ?? string.Empty);
    }

    public void OnDownSaveConfig(bool isError, DownloadHandler handler)
    {
        if (isError || !IsReadableBlob(handler.text, configCurrUrl))
        {
            return;
        }

        WriteServerConfigToLocal(handler.data);
        LogUtil.Log("[LoginCtrl]Save Update Config Succeed");
    }

    // The file downloaded settings of the version are stored in; null, after an error line, for a name the
    // cache may not hold, such as another cache's.
    private static string? DownloadedConfigPath(string? version)
    {
        if (version is not null && PathConst.IsOtherCacheName(version))
        {
            LogUtil.LogErrorFormat("[LoginCtrl]Refused game settings version {0}: its file would be another cache's", version);
            return null;
        }

        return ConfigCachePath.For(version);
    }

    // A build that named downloads "D" + version left the settings of the current address under that name;
    // they are renamed back rather than downloaded again. Older versions' files of that build are left alone.
    private static void AdoptOldNamedCache(string version, string path)
    {
        if (File.Exists(path) || ConfigCachePath.For(OldDownloadedGameConfigFilePrefix + version) is not { } oldPath || !File.Exists(oldPath))
        {
            return;
        }

        try
        {
            File.Move(oldPath, path);
            LogUtil.LogFormat("[LoginCtrl]Game settings cache {0} renamed to {1}", Path.GetFileName(oldPath), Path.GetFileName(path));
        }
        catch (IOException exception)
        {
            LogUtil.LogErrorFormat("[LoginCtrl]Cannot rename the game settings cache {0}: {1}", Path.GetFileName(oldPath), exception.Message);
        }
    }

    private static bool IsReadableBlob(string path) => IsReadableBlob(File.ReadAllText(path), Path.GetFileName(path));

    // A blob whose tables cannot be read is never stored or chosen, so the parser falls back to the shipped ones.
    private static bool IsReadableBlob(string blob, string? source)
    {
        try
        {
            return JToken.Parse(ConfigBlob.Decode(blob)).Type != JTokenType.Null;
        }
        catch (Exception exception)
        {
            LogUtil.LogErrorFormat("[LoginCtrl]Game settings unreadable, not used: {0}: {1}", source ?? "Null", exception.Message);
            return false;
        }
    }

    private static void ChooseGameConfig(string name, string path)
    {
        PathConst.WssGameConfigPath = path;
        AppConst.ConfigServerVersion = name;
    }

    // Inflated within the size limit and written before it is chosen: a bad body leaves the earlier choice.
    private static void StoreWssGameConfig(GameSettingsInfo info)
    {
        var name = PathConst.WssGameConfigFilePrefix + info.hash;
        if (ConfigCachePath.For(name) is not { } path)
        {
            return;
        }

        try
        {
            var json = ZlibHelper.DecompressString(info.zip!);
            File.WriteAllText(path, ConfigBlob.Encode(json));
        }
        catch (Exception exception) when (exception is FormatException or InvalidDataException or IOException)
        {
            LogUtil.LogErrorFormat("[LoginCtrl]Inline game settings refused: {0}", exception.Message);
            return;
        }

        ChooseGameConfig(name, path);
        PrefsUtil.WriteString(WssGameConfigLocalHashKey, info.hash!);
        LogUtil.Log("[LoginCtrl]Update WssGameConfig Succeed: " + name);
    }

    private void SaveConfigInBackground()
    {
        if (!string.IsNullOrEmpty(configCurrUrl))
        {
            HttpMgr.Instance?.Send(configCurrUrl, OnDownSaveConfig, SaveConfigTimeout);
        }
    }
}
