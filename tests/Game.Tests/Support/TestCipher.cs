using Quenzar;

namespace Game.Tests.Support;

/// <summary>The test key and vector of the known-answer vectors (never a product value).</summary>
internal static class TestCipher
{
    public const string Key = "QzTestKey0123456";
    public const string IVector = "QzTestIv98765432";
    public const string PackageName = "com.quenzar.testapp1";

    public static void Apply()
    {
        EncryptConst.Apply(Key, IVector);
        JsonEncryptUtil.PackageNameProvider = () => PackageName;
    }
}
