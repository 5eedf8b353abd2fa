/*
 * Names the static members that the central reset leaves alone, and gives each a kind and a
 * reason. Of expands one type and several member names into one record per name, and All joins
 * those groups into a single list. Settings and Hooks are views over All, picked by kind, for code
 * that has to treat these two kinds apart. Members are given as strings, so the compiler does not
 * notice when one is renamed or removed, and both views skip a record whose Found is null.
 */
using LuaHost;
using ProjectApp;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Support;

/// <summary>
/// The one list of the game layer's statics that <see cref="GlobalState.ResetAll"/> does not reset, each with its
/// reason. Every other mutable static must be reset by it: <c>StaticStateTests</c> fails on any that is neither.
/// The list lives with the tests because the tests are its only readers: the bed puts the settings back after
/// each test, and the game itself never needs to tell its settings from its state.
/// </summary>
internal static class DeclaredSettings
{
    /// <summary>
    /// The kind decides what happens to an entry: Setting and Hook entries appear in the two views
    /// below, while Shared, PureCache and Owned entries are found in All alone. One type may have
    /// several groups, as HotUpdateRequest does with its bounds under Setting and its client under
    /// Shared. An open generic such as ListPool&lt;&gt; stands for its closed forms, each of which
    /// has its own static field. The global:: prefix is needed because, inside Game.Tests, the bare
    /// name LuaHost would mean the namespace Game.Tests.LuaHost. The list is built once, when the
    /// class is first used.
    /// </summary>
    public static IReadOnlyList<DeclaredStatic> All { get; } =
    [
        .. Of(typeof(GlobalState), StaticKind.Shared, "the resets themselves: each kind registers once, at its type's first use in the process", "registrations"),
        .. Of(typeof(global::LuaHost.Singleton<>), StaticKind.Shared, "one object per type, never replaced; a type that keeps state in it registers its own reset, which empties it in place (GridFactory, SceneItemFactory)", "instance"),
        .. Of(typeof(ListPool<>), StaticKind.PureCache, "spare lists, cleared on release: which ones are spare changes no result", "s_ListPool"),
        .. Of(typeof(DictionaryPool<,>), StaticKind.PureCache, "spare dictionaries, cleared on release: which ones are spare changes no result", "s_DictionaryPool"),

        // What the start-up, the player or a test sets before the game runs: its configuration, not its state.
        .. Of(typeof(Quenzar.AppConst), StaticKind.Setting, "the build's and the run's configuration, set by the start-up and the version check",
            "AppVersions", "ChannelType", "ConfigInternalVersion", "ConfigServerVersion", "FrameRateTimestep", "HasAssetPackage", "IsDebugMode", "IsDebugVersion",
            "IsDevelopMode", "IsEnabledEngineDebugLog", "IsHotUpdateMode", "IsReleaseApp", "LocalAssetVersions", "PackageName", "PackageVersion", "ServerAssetVersions"),
        .. Of(typeof(global::LuaHost.AppConst), StaticKind.Setting, "the script host's connection settings, set by the start-up", "SocketAddress", "SocketPort", "SocketType", "UserId"),
        .. Of(typeof(AppProjectInfo), StaticKind.Setting, "the project's identity, read from its settings at the start",
            "AESIVector", "AESKey", "AppName", "CrashReporterAndroidAppId", "CrashReporterIosAppId", "Domain", "PackageName", "SDKApiPrefix", "ServerTag",
            "WebSocketTestUrl", "WebSocketUrl", "ZipPassword"),
        .. Of(typeof(AppInfoConst), StaticKind.Setting, "the package's identity, set by the launcher", "AppName", "AppVersion", "BundleVersionCode", "ChannelName", "ChannelType", "IsRelease"),
        .. Of(typeof(LauncherConst), StaticKind.Setting, "the launcher's log options", "IsEnabledDebugLog", "IsShowEngineLogsViewerReporter", "ShowEngineLogsViewerReporterCount"),
        .. Of(typeof(NetConst), StaticKind.Setting, "the server addresses, the trusted certificate and the network check, set by the start-up (a test's server)",
            "AssetsWebUrl", "LoginWebUrl", "NetworkAvailableQuery", "TrustedCertificateFile", "WebSocketReleaseUrl", "WebSocketTestUrl", "WebSocketUrl", "WebSocketUrlOverride"),
        .. Of(typeof(EncryptConst), StaticKind.Setting, "the message key, set from the project's settings", "AES_IVector", "AES_Key"),
        .. Of(typeof(JsonEncryptUtil), StaticKind.Setting, "where the package name comes from, set by the start-up", "PackageNameProvider"),
        .. Of(typeof(ProjectApp.PathConst), StaticKind.Setting, "the configuration folder's address, set by the login from the server's answer", "WssGameConfigPath"),
        .. Of(typeof(PreferencesConst), StaticKind.Setting, "how often preferences are written", "AutoDelaySaveTimeInterval", "SaveTimeInterval"),
        .. Of(typeof(MessageLimits), StaticKind.Setting, "the bounds of a received message", "Current"),
        .. Of(typeof(ArchiveLimits), StaticKind.Setting, "the bounds of an unpacked archive", "Current"),
        .. Of(typeof(HotUpdateRequest), StaticKind.Setting, "the bounds of an update download", "MaxBytes", "Timeout"),
        .. Of(typeof(ZlibHelper), StaticKind.Setting, "the bound of an inflated block", "MaxInflatedBytes"),
        .. Of(typeof(BigDecimal), StaticKind.Setting, "the decimal places of big numbers", "_scale"),
        .. Of(typeof(LogUtil), StaticKind.Setting, "whether the game logs, and how it writes objects", "IsEnableLog", "SerializeFunc"),
        .. Of(typeof(DesktopChannelSettings), StaticKind.Setting, "what the desktop channel answers in place of a device", "PlaceholderToken", "StoreAddress", "TestEmail", "TestMobile"),
        .. Of(typeof(DeviceConst), StaticKind.Setting, "the graphics device, read once at the start", "GraphicsDeviceName", "GraphicsDeviceType"),
        .. Of(typeof(AndroidChannelCBApi), StaticKind.Setting, "the address prefix of the channel's callbacks", "ApiPrefix"),
        .. Of(typeof(Quenzar.Channel), StaticKind.Setting, "the channel the start-up chose and made (made and dropped by Channel.Init and Channel.Dispose)", "ChannelRoot", "CurrType", "Current"),
        .. Of(typeof(LayoutLayers), StaticKind.Setting, "the layout tool's layers", "Clickable", "Ground"),
        .. Of(typeof(LayoutAssets), StaticKind.Setting, "where the layout tool loads its templates from", "Load", "installed", "installedTemplates"),
        .. Of(typeof(GridFactory), StaticKind.Setting, "the grid's alpha, a display option", "G_ALPHA"),
        .. Of(typeof(GridLinePlane), StaticKind.Setting, "the grid line's alpha, a display option", "G_ALPHA"),
        .. Of(typeof(InputHandler), StaticKind.Setting, "the layer the world input treats as the UI", "UILayer"),
        .. Of(typeof(StoryController), StaticKind.Setting, "whether stories run in their test mode", "IsTest"),
        .. Of(typeof(EmojiText), StaticKind.Setting, "how emoji are found and drawn, set by the scripts' start", "emojiMatching", "onEmoji", "replacement", "settings"),
        .. Of(typeof(PreprocessUILabel), StaticKind.Setting, "the labels' text preprocessor, set by the scripts' start", "GenericPreprocessor"),
        .. Of(typeof(CommonConst), StaticKind.Setting, "feature switches", "RaffleRedPiont", "RewardUIIsNeedMask", "openBroadcastFunc", "rewardAniStatus", "updataStatus"),
        .. Of(typeof(AppCommonVOStatic), StaticKind.Setting, "values from the common configuration table, set when it loads",
            "InviteReward", "ShareContentBlackList", "ShareContentPayPalTrial", "ShareContentWhiteList", "gpCardMaxFinal", "gpCardMinFinal", "gpCardRewardDailyMaxCount", "gpCardTips"),
        .. Of(typeof(GpCardConstVOStatic), StaticKind.Setting, "values from the card configuration table, set when it loads",
            "GpCardMaxReward", "GpCardTableName", "gpCard1DailyLimit", "gpCard2DailyLimit", "gpCardMaxFinal", "gpCardMinFinal"),
        .. Of(typeof(ColorConst), StaticKind.Setting, "named colours", "AllBlack", "AllWhite", "Blue", "Green", "HalfWhite", "Red"),
        .. Of(typeof(ProjectApp.Protocol.C2S_info), StaticKind.Setting, "the names of the info request's fields", "field_basic", "field_credits", "field_gifts", "field_invite",
            "field_invite_wakeup", "field_msgs", "field_personal", "field_redeem_cashes", "field_share_tasks"),
        .. Of(typeof(EncryptionUtils), StaticKind.Setting, "the keys whose values are ids", "GUID_KEY"),
        .. Of(typeof(UISpineSprite), StaticKind.Setting, "a display option of skeleton sprites", "ShouldShowObjects"),

        // Platform packages the start-up (a test) puts in place: a desktop one by default.
        .. Of(typeof(PlatformSdks), StaticKind.Setting, "the platform packages in use", "AdvertisingId", "GameServices", "Push", "Social"),
        .. Of(typeof(GameSocial.SocialSdks), StaticKind.Setting, "the social network package in use", "Network"),
        .. Of(typeof(IAPService.StorePackage), StaticKind.Setting, "the store package in use", "Current"),
        .. Of(typeof(PlayFabService.PlayFabClient), StaticKind.Setting, "the backend package in use", "Current"),
        .. Of(typeof(DeviceServices), StaticKind.Setting, "the clipboard and the address opener in use", "AddressOpener", "Clipboard"),
        .. Of(typeof(PublisherStatistics), StaticKind.Hook, "a hook installed by GameHooks: where statistics are uploaded", "Uploader"),
        .. Of(typeof(MessageSender), StaticKind.Setting, "the sender the start-up installs for code below the network layer", "installed"),
        .. Of(typeof(GameScriptExports), StaticKind.Setting, "the game's script classes, added by its start-up ([BeforeFirstScene]) once each", "Registrations"),
        .. Of(typeof(NetworkManager), StaticKind.Setting, "the script host's receiver of socket messages, installed with the network manager", "Receiver"),

        // Hooks: the start-up installs them (GameHooks.Install), the bed installs and clears them.
        .. Of(typeof(GameMgr), StaticKind.Hook, "hooks installed by GameHooks", "EnterMainHook", "InitialMainHook", "QuitHook", "RestartHook"),
        .. Of(typeof(ResMgr), StaticKind.Hook, "a hook installed by GameHooks", "InitPermanentAudioClipHook"),
        .. Of(typeof(JsonConfigParser), StaticKind.Hook, "a hook installed by GameHooks", "ConfigParseErrorStateHook"),
        .. Of(typeof(DispatcherMgr), StaticKind.Hook, "a hook installed by GameHooks", "ClearWSNetDispatcher"),
        .. Of(typeof(DelayedInvokeHook), StaticKind.Hook, "a hook installed by GameHooks", "Init"),
        .. Of(typeof(TweenEngineHook), StaticKind.Hook, "hooks installed by GameHooks", "Init", "KillAll", "RootName"),
        .. Of(typeof(MainLauncher), StaticKind.Setting, "the step into the game that the launcher installs", "enterAppMain"),
        .. Of(typeof(EngineLauncher), StaticKind.Setting, "the step into the game that the launcher installs", "EnterAppMainFunc"),

        // Tables filled by their initialiser alone, and pure caches: the same whoever reads them first.
        .. Of(typeof(HtmlColorParser), StaticKind.Shared, "the named colours, filled by the initialiser only", "NamedColors"),
        .. Of(typeof(LayerTable), StaticKind.Shared, "the layers by name, filled by the initialiser only", "Layers"),
        .. Of(typeof(LogMask), StaticKind.PureCache, "keys that are secrets: a key once marked stays a secret in every run", "RegisteredKeys", "SensitiveWords"),
        .. Of(typeof(ProtoLogText), StaticKind.Shared, "the fields that carry device ids, filled by the initialiser only", "DeviceIdFields"),
        .. Of(typeof(StringExtend), StaticKind.Shared, "the text converters by type, filled by the initialiser only", "Converters"),
        .. Of(typeof(LuaTableText), StaticKind.Shared, "the number types, filled by the initialiser only", "NumberTypes"),
        .. Of(typeof(ABPakConst), StaticKind.Shared, "the package kinds, filled once from the build's table", "OneSharedPakDic", "PakTypeDic"),
        .. Of(typeof(GpCardCtrl), StaticKind.Shared, "the card levels, filled by the initialiser only", "LevelTables"),
        .. Of(typeof(ShaderPropertyIds), StaticKind.PureCache, "shader property ids by name, a pure function of the name", "Ids"),
        .. Of(typeof(ProtoReader), StaticKind.PureCache, "message readers by type, a pure function of the type", "MessageReaders"),
        .. Of(typeof(ProtoReader), StaticKind.Shared, "the strict text encoding, made once", "StrictUtf8"),
        .. Of(typeof(ValueReaders), StaticKind.PureCache, "value readers by type and the contracts they read by, pure functions of the type", "Readers", "Shapes"),
        .. Of(typeof(RepeatedTexts), StaticKind.PureCache, "the short texts messages repeat, each the same string for the same bytes", "Table"),
        .. Of(typeof(ProtoJson), StaticKind.Shared, "reader settings made once", "ReadSettings"),
        .. Of(typeof(MachineModel), StaticKind.PureCache, "the machine's model, read once", "Current"),
        .. Of(typeof(ScriptTypes), StaticKind.PureCache, "the script-visible types by name, made once from the assemblies", "ByShortName", "Own"),
        .. Of(typeof(HttpFetch), StaticKind.Shared, "one HTTP client for the process, holding no game state", "shared"),
        .. Of(typeof(HttpMgr), StaticKind.Shared, "one HTTP client for the process, holding no game state", "Client"),
        .. Of(typeof(HotUpdateRequest), StaticKind.Shared, "one HTTP client for the process, holding no game state", "Client"),
        .. Of(typeof(ServerCertificateTrust), StaticKind.Shared, "the platform's certificate trust, holding no game state", "Platform"),
        .. Of(typeof(PlatformSdks), StaticKind.Shared, "the desktop game-services package, the default of GameServices and Social", "DesktopGameServices"),
        .. Of(typeof(CustomUIDrawcall), StaticKind.PureCache, "quad indices, a pure function of the quad count", "mCache"),
        .. Of(typeof(SingleMeshSprite), StaticKind.PureCache, "quad indices, a pure function of the quad count", "_indicesCache"),
        .. Of(typeof(global::LuaHost.LogMgr), StaticKind.PureCache, "a scratch text builder, cleared before each use", "m_builder"),
        .. Of(typeof(LBBFactory), StaticKind.PureCache, "scratch record, filled before each use", "TmpInfo"),
        .. Of(typeof(LRBFactory), StaticKind.PureCache, "scratch record, filled before each use", "_tempInfo"),
        .. Of(typeof(VariableWrapContent), StaticKind.PureCache, "a scratch list, cleared before each use", "measured"),
        .. Of(typeof(PointerPenetrater), StaticKind.PureCache, "a guard set only while a pass goes on", "isPassing"),
        .. Of(typeof(JsonEncryptUtil), StaticKind.PureCache, "the frame codec of each thread, holding no message between calls", "threadCodec", "randomKeys"),
        .. Of(typeof(Basic), StaticKind.Shared, "the carried field names, fixed data", "FieldNames"),
        .. Of(typeof(ClipSprite), StaticKind.Shared, "scratch corners, written before each use", "Corners"),
        .. Of(typeof(EncryptionUtils), StaticKind.Shared, "the character map, fixed data", "CHARS_MAPPING"),
        .. Of(typeof(GameManager), StaticKind.Shared, "the names of objects kept across scenes, fixed data", "KeptObjects"),
        .. Of(typeof(LuaManager), StaticKind.Shared, "the script bundle names, fixed data", "BundleNames"),
        .. Of(typeof(RegionPainter), StaticKind.Shared, "the size keys, fixed data", "SizeKeys"),
        .. Of(typeof(ResourceFileIndex), StaticKind.Shared, "the file suffixes, fixed data", "Suffixes"),
        .. Of(typeof(ConfigMgrRegister), StaticKind.Shared, "the configuration tables, fixed data", "Tables"),
        .. Of(typeof(GameHooks), StaticKind.Shared, "the hooks GameHooks installs, fixed data", "All"),
        .. Of(typeof(ModuleMgrRegister), StaticKind.Shared, "the modules the start-up makes, fixed data", "Ctrls", "Models"),
        .. Of(typeof(PreferencesFields), StaticKind.Shared, "the preference fields, fixed data", "All"),
        .. Of(typeof(WSNetMgrRegister), StaticKind.Shared, "the message types, fixed data", "C2SProtoTypes", "S2CProtoTypes"),
        .. Of(typeof(BundleAssetKind), StaticKind.Shared, "the asset kinds, fixed data", "All"),
        .. Of(typeof(IniDataParser), StaticKind.Shared, "the comment marks, fixed data", "CommentMarks"),
        .. Of(typeof(JsonConfigParser), StaticKind.Shared, "reader settings made once", "BlobSettings"),
        .. Of(typeof(ProtoJson), StaticKind.Shared, "reader settings made once", "Settings"),
        .. Of(typeof(Quenzar.SerializeUtil), StaticKind.Shared, "writer and reader settings made once", "jsonIndentedSettings", "jsonSettings", "readSettings"),
        .. Of(typeof(SampleCatalogue), StaticKind.Shared, "the sample items, fixed data", "Items"),
        .. Of(typeof(UILayerConst), StaticKind.Shared, "the UI layers, fixed data", "AllUILayer"),
        .. Of(typeof(UnitConvertUtil), StaticKind.Shared, "the unit suffixes, fixed data", "UnitSuffixs"),
        .. Of(typeof(AppView), StaticKind.Shared, "the report lines, fixed data", "Reports"),
        .. Of(typeof(JsonConfigParser), StaticKind.Setting, "the loaded configuration tables, replaced whole by each load", "AllConfigDict"),

        // The current object of its kind, forgotten by its owner: a controller by ModuleMgr's disposal (which the
        // reset does), a component by its object's destruction (which the engine's stop does to every object).
        .. Of(typeof(SingletonMono<>), StaticKind.Owned, "a component singleton", "m_instance"),
        .. Of(typeof(InfoCtrl), StaticKind.Owned, "a controller", "Instance"),
        .. Of(typeof(LoginCtrl), StaticKind.Owned, "a controller", "Instance"),
        .. Of(typeof(StatisticCtrl), StaticKind.Owned, "a controller", "Instance"),
        .. Of(typeof(UserSessionCtrl), StaticKind.Owned, "a controller", "Instance"),
        .. Of(typeof(ZephStatisticCtrl), StaticKind.Owned, "a controller", "instance"),
        .. Of(typeof(GpCardCtrl), StaticKind.Owned, "a controller", "instance"),
        .. Of(typeof(QuenzarSample.CheckInCtrl), StaticKind.Owned, "a controller", "instance"),
        .. Of(typeof(ProjectApplication), StaticKind.Owned, "the application component", "instance"),
        .. Of(typeof(GlobalFontManager), StaticKind.Owned, "a component", "_instance"),
        .. Of(typeof(CameraManager), StaticKind.Owned, "a component of the layout tool", "Inst"),
        .. Of(typeof(InputManager), StaticKind.Owned, "a component of the layout tool and its callbacks", "Inst", "ClickObjCallback", "DragUpdateCallBack", "OnUpdate"),
        .. Of(typeof(VelmoraSDKManager), StaticKind.Owned, "the SDK component", "_sharedInstance"),
        .. Of(typeof(UIAnimationPlayer), StaticKind.Owned, "the component playing now", "Current"),
        .. Of(typeof(UIAnimationTrigger), StaticKind.Owned, "the component triggering now", "Current"),
        .. Of(typeof(QuibBillboard), StaticKind.Owned, "the main camera's transform", "mainCamTf"),
        .. Of(typeof(RendererDepthMgr), StaticKind.Owned, "the renderers and camera of the manager component", "m_dic", "mainCamera"),
        .. Of(typeof(UIDumplicatorManager), StaticKind.Owned, "the live components of its kind", "list"),
        .. Of(typeof(CsSA_SetMaterial), StaticKind.Owned, "the step action waiting for the material", "m_dirtyAct"),
        .. Of(typeof(QuibButtonMgr), StaticKind.Owned, "a script function of the button manager component", "m_filterFunc"),
        .. Of(typeof(QuibUIElement), StaticKind.Owned, "a script function of the scripted element", "m_cb"),
        .. Of(typeof(StoryController), StaticKind.Owned, "a script function of the story component", "m_eventCallBack"),
        .. Of(typeof(SocketClient), StaticKind.Owned, "the script socket's login, dropped with the socket", "loggedIn"),
        .. Of(typeof(ThreadManager), StaticKind.Owned, "events of the thread manager component, drained each frame", "events"),
        .. Of(typeof(QuibTimeMgr), StaticKind.Setting, "the clock's origin, set with the clock", "origin"),
        .. Of(typeof(IAPService.IAPService), StaticKind.Owned, "the store's products and script callbacks, set by the store's initialisation",
            "Manager", "allProducts", "onInitializationFailure", "onInitializationSuccess", "onPurchaseFailure", "onPurchaseSuccess", "productDict"),
        .. Of(typeof(PlayFabService.PlayFabService), StaticKind.Owned, "script callbacks, set by the backend's initialisation", "onAPNsRegister", "onPlayFabError", "onPlayFabResponse"),
    ];

    /// <summary>
    /// Makes one record per name, all with the same type, kind and reason: the group for
    /// LayoutAssets, with three names, becomes three records. The names are not checked here, so a
    /// misspelt one still produces a record, and a group without names adds nothing. Select is
    /// lazy, but the spread in All runs it at once, so the records are made a single time and later
    /// reads share them.
    /// </summary>
    private static IEnumerable<DeclaredStatic> Of(Type type, StaticKind kind, string reason, params string[] members) =>
        members.Select(member => new DeclaredStatic(type, member, kind, reason));

    // A member gone from the code is named by StaticStateTests; the bed passes over it.
    public static IEnumerable<DeclaredStatic> Settings => All.Where(declared => declared.Kind == StaticKind.Setting && declared.Found is not null);

    /// <summary>
    /// The filter goes by kind and not by place in the list. The uploader of PublisherStatistics
    /// stands among the platform packages but is returned here, while enterAppMain of MainLauncher
    /// stands among the hooks but is a Setting and is left out. Each read of the property makes a
    /// new lazy query, so Found is looked at again whenever the result is enumerated. Changing an
    /// entry's kind therefore moves it between the views with no other edit.
    /// </summary>
    public static IEnumerable<DeclaredStatic> Hooks => All.Where(declared => declared.Kind == StaticKind.Hook && declared.Found is not null);
}
