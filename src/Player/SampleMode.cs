using System.Runtime.InteropServices;

namespace Player;

/// <summary>
/// The sample scripts' demonstration modes (--sample MODE, such as "skeleton" or "stat"). The scripts read the
/// mode from the process environment through the C library, so it is set there, not only in .NET's copy.
/// </summary>
internal static partial class SampleMode
{
    public const string Variable = "QUENZAR_SAMPLE_DRIVE";

    public static void Select(string mode)
    {
        if (SetEnvironment(Variable, mode, 1) != 0)
        {
            throw new InvalidOperationException($"cannot set {Variable}: {Marshal.GetLastPInvokeErrorMessage()}");
        }

        Environment.SetEnvironmentVariable(Variable, mode);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
