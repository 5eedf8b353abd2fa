/*
 * Covers settings that the application reads or applies around its start: the install marker, the
 * frame rate mode, the server tag and the update requests. Stored preferences are seeded through
 * the action given to the entry engine, because they have to be in place when the start reads
 * them. The other tests change a static or a property directly and look at the result. Values are
 * checked both in the engine and in the preference store, since the two must agree.
 */
using Engine;
using ProjectApp;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Entry;

[Collection("Engine")]
public sealed class ApplicationSettingsTests
{
    [Fact]
    public void TheFirstRunRecordsTheInstallAndALaterRunFindsIt()
    {
        // The first engine is closed at the end of this block, before the later run starts its
        // own.
        using (var first = EntryEngine.FromEntry())
        {
            Assert.True(ProjectApplication.Instance!.isNewInstall);
            Assert.Equal(1, PreferenceStore.GetInt(ProjectApplication.NewInstallKey));
        }

        using var later = EntryEngine.FromEntry(() => PreferenceStore.SetInt(ProjectApplication.NewInstallKey, 0));
        Assert.False(ProjectApplication.Instance!.isNewInstall);
        Assert.Equal(0, PreferenceStore.GetInt(ProjectApplication.NewInstallKey)); // only the key's presence counts
    }

    [Theory]
    [InlineData(null, 60)]
    [InlineData(1, 60)]
    [InlineData(2, 30)]
    public void TheStoredFrameRateModeSetsTheFrameRateAndStep(int? stored, int frameRate)
    {
        // A null row writes nothing, so it covers the default. Mode 1 and a missing key both give
        // 60 frames; mode 2 gives 30 and a step of 1/30 second.
        using var entry = EntryEngine.FromEntry(() =>
        {
            if (stored is { } value)
            {
                PreferenceStore.SetInt(ProjectApplication.HFRModeKey, value);
            }
        });

        Assert.Equal(frameRate, EngineTime.TargetFrameRate);
        Assert.Equal(1f / frameRate, AppConst.FrameRateTimestep);
        Assert.Equal(frameRate == 60, ProjectApplication.Instance!.IsHFRMode);
    }

    [Fact]
    public void SettingTheFrameRateModeStoresAndAppliesIt()
    {
        using var entry = EntryEngine.FromEntry();
        var application = ProjectApplication.Instance!;

        // Setting false must change three things together: the target rate becomes 30, the stored
        // mode becomes 2 and the property reads back false.
        application.IsHFRMode = false;
        Assert.Equal((30, 2, false), (EngineTime.TargetFrameRate, PreferenceStore.GetInt(ProjectApplication.HFRModeKey), application.IsHFRMode));

        application.IsHFRMode = true;
        Assert.Equal((60, 1, true), (EngineTime.TargetFrameRate, PreferenceStore.GetInt(ProjectApplication.HFRModeKey), application.IsHFRMode));
    }

    [Theory]
    [InlineData(ChannelType.LocalDebug, true)]
    [InlineData(ChannelType.NetCheck, false)]
    [InlineData(ChannelType.NetRelease, false)]
    public void OnlyALocalDebugBuildNamesTheServerTag(ChannelType channelType, bool named)
    {
        // Both values are static and outlive the test, so they are saved here and put back in the
        // finally block even when the assertion fails.
        var saved = (AppConst.ChannelType, AppProjectInfo.ServerTag);
        try
        {
            AppProjectInfo.ServerTag = "dev_tag";
            AppConst.ChannelType = channelType;

            Assert.Equal(named ? "dev_tag" : string.Empty, AppHelper.GetServerTag());
        }
        finally
        {
            (AppConst.ChannelType, AppProjectInfo.ServerTag) = saved;
        }
    }

    [Fact]
    public void TheUpdateRequestsCarryTheirRecordsOnTheUiControllerDispatcher()
    {
        using var entry = EntryEngine.FromEntry();
        var received = new List<(uint, object?)>();
        UICtrlDispatcher.Instance.AddListener(UICtrlMsg.UpdateUI_ShowNeed, p => received.Add((UICtrlMsg.UpdateUI_ShowNeed, p)));
        UICtrlDispatcher.Instance.AddListener(UICtrlMsg.UpdateUI_ShowMust, p => received.Add((UICtrlMsg.UpdateUI_ShowMust, p)));
        var update = new Update { must = true, ver = "2.0.0" };
        Action cancel = () => { };

        AppHelper.ShowNeedUpdateUI(update, cancel);
        AppHelper.ShowMustUpdateUI(update);

        // The expected UpdateUIData is built anew, so this match relies on it comparing by value.
        // The mandatory request carries the update itself, with no cancel action.
        Assert.Equal((UICtrlMsg.UpdateUI_ShowNeed, new UpdateUIData(update, cancel)), (received[0].Item1, received[0].Item2));
        Assert.Equal((UICtrlMsg.UpdateUI_ShowMust, (object)update), received[1]);
    }
}
