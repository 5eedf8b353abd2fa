using System.Reflection;
using System.Runtime.InteropServices;

namespace Lua.Native;

/// <summary>
/// Loads LuaJIT with global symbol scope before any Lua call, so Debian's Lua 5.1 C modules (which leave
/// the lua_* symbols undefined) resolve against it, and finds their luaopen_* entry points.
/// </summary>
public static partial class NativeLibraries
{
    private const int RtldNow = 2;
    private const int RtldGlobal = 0x100;

    /// <summary>Where Debian puts the LuaJIT runtime and the Lua 5.1 module libraries.</summary>
    public static readonly string[] SearchFolders = ["/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib", "/usr/local/lib"];

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string[]> Listings = [];
    private static IntPtr luaJit;

    public static IntPtr LuaJitHandle
    {
        get
        {
            EnsureLoaded();
            return luaJit;
        }
    }

    /// <summary>Opens LuaJIT (RTLD_NOW | RTLD_GLOBAL) once and points the P/Invoke name at it.</summary>
    public static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (luaJit != IntPtr.Zero)
            {
                return;
            }

            var path = FindLibrary("libluajit-5.1.so") ?? throw new DllNotFoundException(
                "LuaJIT 2.1 (libluajit-5.1.so.2) was not found; install the libluajit-5.1-2 package");
            luaJit = OpenGlobal(path);
            NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
        }
    }

    /// <summary>Opens a module library globally and returns the address of the named entry point.</summary>
    public static IntPtr FindEntryPoint(string libraryBaseName, string entryPoint)
    {
        EnsureLoaded();
        var path = FindLibrary(libraryBaseName) ?? throw new DllNotFoundException($"{libraryBaseName} was not found");
        var handle = OpenGlobal(path);
        return NativeLibrary.GetExport(handle, entryPoint);
    }

    /// <summary>The existing file for a base name: the plain name, else its highest versioned form.</summary>
    public static string? FindLibrary(string baseName)
    {
        foreach (var folder in SearchFolders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            var exact = Path.Combine(folder, baseName);
            if (File.Exists(exact))
            {
                return exact;
            }

            var prefix = Path.Combine(folder, baseName + ".");
            var versioned = VersionedLibraries(folder).FirstOrDefault(file => file.StartsWith(prefix, StringComparison.Ordinal));
            if (versioned is not null)
            {
                return versioned;
            }
        }

        return null;
    }

    // The versioned libraries of a folder (names with ".so."), in ordinal order, listed once: a library folder
    // holds thousands of files, and a state looks up several modules.
    private static string[] VersionedLibraries(string folder)
    {
        lock (Gate)
        {
            if (!Listings.TryGetValue(folder, out var files))
            {
                files = Directory.GetFiles(folder, "*.so.*").Order(StringComparer.Ordinal).ToArray();
                Listings[folder] = files;
            }

            return files;
        }
    }

    private static IntPtr OpenGlobal(string path)
    {
        var handle = dlopen(path, RtldNow | RtldGlobal);
        if (handle == IntPtr.Zero)
        {
            throw new DllNotFoundException($"dlopen({path}) failed: {Marshal.PtrToStringUTF8(dlerror())}");
        }

        return handle;
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath) =>
        name == LuaApi.Library ? luaJit : IntPtr.Zero;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string path, int flags);

    [LibraryImport("libc")]
    private static partial IntPtr dlerror();
}
