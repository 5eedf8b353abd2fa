/*
 * Checks what DeviceConst reports about the graphics device, the calling thread, the device id and
 * the network, and how MachineModel picks a model name from two text files. DeviceConst is static,
 * so a test that changes it has to put it back, and the device id lives in PreferenceStore, which
 * a new bed starts afresh. The tests about threads and ids therefore start a bed, while the model
 * test works on its own temporary folder.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class DeviceConstTests
{
    /// <summary>
    /// The second row holds "mumu" in lower case and not at the start, and must not count as a
    /// simulator; merely containing the word in some form is not enough.
    /// </summary>
    [Theory]
    [InlineData("MuMu Player GPU", true)]
    [InlineData("NVIDIA GeForce on mumu", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", false)]
    public void TheAndroidSimulatorIsToldByItsGraphicsDeviceName(string name, bool expected)
    {
        try
        {
            DeviceConst.SetGraphicsDevice(name, GraphicsDeviceType.OpenGLES3);

            Assert.Equal(expected, DeviceConst.IsAndroidSimulator);
            Assert.Equal(name, DeviceConst.GraphicsDeviceName);
            Assert.True(DeviceConst.IsSupportOpenGLES3);
            Assert.False(DeviceConst.IsSupportOpenGLES2);
        }
        finally
        {
            // The graphics device is static and outlives the test. Without this reset, even after
            // a failed assertion, the test that expects no renderer would see OpenGLES3 and a
            // leftover name.
            DeviceConst.SetGraphicsDevice("", GraphicsDeviceType.Null);
        }
    }

    [Fact]
    public void WithoutARendererTheDeviceIsNamedPlainly()
    {
        Assert.Equal(DeviceConst.NoGraphicsDeviceName, DeviceConst.GraphicsDeviceName);
        Assert.Equal(GraphicsDeviceType.Null, DeviceConst.GraphicsDeviceType);
        Assert.False(DeviceConst.IsSupportsInstancing);
    }

    [Fact]
    public void OnlyTheEngineMainThreadCountsAsTheMainThread()
    {
        using var bed = GameTestBed.With().Start();

        // Starting from true means the worker must really run and write false for the test to
        // pass. Join makes sure that write has happened before the value is read.
        var onWorker = true;
        var worker = new Thread(() => onWorker = DeviceConst.IsRunInMainThread);
        worker.Start();
        worker.Join();

        Assert.True(DeviceConst.IsRunInMainThread);
        Assert.False(onWorker);
    }

    [Fact]
    public void TheUniqueIdIsRandomKeptInThePreferencesAndMaskedInLogs()
    {
        using var bed = GameTestBed.With().Start();

        var id = DeviceConst.DeviceIdentifier;
        // Saving and then reloading makes the store read back what was persisted, so the second
        // DeviceIdentifier shows that the id survives beyond memory.
        PreferenceStore.Save();
        PreferenceStore.Reload();

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, DeviceConst.DeviceIdentifier);
        Assert.Equal(id, PreferenceStore.GetString(DeviceIdentity.PrefsKey));
        Assert.DoesNotContain(id, LogMask.Apply("umid " + id));
        Assert.True(LogMask.IsSensitiveKey(DeviceIdentity.PrefsKey));
    }

    [Fact]
    public void AFreshPreferenceStoreGetsANewId()
    {
        string first;
        // The first bed must end before the second one starts, since the new id is expected from
        // the second bed's fresh store.
        using (GameTestBed.With().Start())
        {
            first = DeviceConst.DeviceIdentifier;
        }

        using var bed = GameTestBed.With().Start();
        Assert.NotEqual(first, DeviceConst.DeviceIdentifier);
    }

    /// <summary>
    /// A null means that the file is not created. The product name wins and loses its trailing
    /// newline; a blank one such as "  \n" counts as missing and gives way to the "model name"
    /// line. A cpuinfo with only a Hardware line yields MachineModel.Unknown.
    /// </summary>
    [Theory]
    [InlineData("XPS 13 9310\n", "processor\t: 0\nmodel name\t: Intel(R) Core(TM) i7\n", "XPS 13 9310")]
    [InlineData("  \n", "processor\t: 0\nmodel name\t: AMD Ryzen 7 5800X\n", "AMD Ryzen 7 5800X")]
    [InlineData(null, "processor\t: 0\nmodel name\t: AMD Ryzen 7 5800X\n", "AMD Ryzen 7 5800X")]
    [InlineData(null, "processor\t: 0\nHardware\t: BCM2835\n", MachineModel.Unknown)]
    [InlineData(null, null, MachineModel.Unknown)]
    public void TheModelIsTheFirmwareProductNameElseTheCpuModel(string? productName, string? cpuInfo, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("quenzar-model-").FullName;
        try
        {
            var dmi = Path.Combine(folder, "product_name");
            var cpu = Path.Combine(folder, "cpuinfo");
            if (productName is not null)
            {
                File.WriteAllText(dmi, productName);
            }

            if (cpuInfo is not null)
            {
                File.WriteAllText(cpu, cpuInfo);
            }

            Assert.Equal(expected, MachineModel.Read(dmi, cpu));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheNetworkIsReachableThroughTheMachineRouteAndNeverTheCarrier()
    {
        Assert.Equal(AppEnvironment.IsNetworkReachable, DeviceConst.IsCanNetAvailable);
        // Whatever the machine's state, local network and reachability must agree, so the test
        // passes online and offline alike.
        Assert.Equal(DeviceConst.IsCanNetAvailable, DeviceConst.IsLocalAreaNetwork);
        Assert.False(DeviceConst.IsCarrierDataNetwork);
    }
}
