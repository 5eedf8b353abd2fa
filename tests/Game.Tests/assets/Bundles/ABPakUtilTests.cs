/*
 * Checks which bundle file an asset path maps to, with one row for each kind of outcome. The
 * constructor runs ABPakConst.Init ahead of every row, because xUnit builds a new instance for
 * each.
 */
using Quenzar;

namespace Game.Tests.Assets.Bundles;

/// <summary>The bundle that holds an asset, by its top folder's packing rule.</summary>
[Collection("Engine")]
public sealed class ABPakUtilTests
{
    public ABPakUtilTests() => ABPakConst.Init();

    /// <summary>
    /// A deeper Prefab path still ends at its second folder, so both Prefab rows share one bundle,
    /// while an unlisted top folder yields the bare extension.
    /// </summary>
    [Theory]
    [InlineData("Audio/bgm/main", "Audio/bgm/main.bytes")]
    [InlineData("Prefab/ui/Dialog", "Prefab/ui.bytes")]
    [InlineData("Prefab/ui/deep/Dialog", "Prefab/ui.bytes")]
    [InlineData("Shader/Gray", "shared/staticshared.bytes")]
    [InlineData("StaticFont/Main", "shared/staticshared.bytes")]
    [InlineData("EffectLib/Spark", "shared/effectlibshared.bytes")]
    [InlineData("DynamicFont/Cjk", "DynamicFont/DynamicFont.bytes")]
    [InlineData("Effect/boom/big", "Effect/boom/big.bytes")]
    [InlineData("Unlisted/x", ".bytes")]
    public void EachRuleNamesItsBundle(string assetPath, string bundle) => Assert.Equal(bundle, ABPakUtil.GetABPak(assetPath));
}
