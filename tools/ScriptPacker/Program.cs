/*
 * Checks the command line and hands the folders to ScriptPacker.Pack, returning 2 for a wrong
 * argument count, 1 for a missing script folder and 0 once packed.
 */
namespace ScriptPacking;

/// <summary>ScriptPacker SCRIPTS_FOLDER OUTPUT_FOLDER [EXTENSION]</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: ScriptPacker SCRIPTS_FOLDER OUTPUT_FOLDER [BUNDLE_EXTENSION]");
            return 2;
        }

        if (!Directory.Exists(args[0]))
        {
            Console.Error.WriteLine($"ScriptPacker: no script folder {args[0]}");
            return 1;
        }

        // The extension is appended unchanged, so it must bring its own dot: ".ab" gives "lua.ab",
        // but "ab" gives "luaab".
        ScriptPacker.Pack(args[0], args[1], args.Length == 3 ? args[2] : ScriptPacker.DefaultExtension);
        Console.WriteLine($"ScriptPacker: packed {args[0]} into {args[1]}");
        return 0;
    }
}
