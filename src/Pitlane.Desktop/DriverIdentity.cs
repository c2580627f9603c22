namespace Pitlane.Desktop;

using System.Runtime.InteropServices;

/// <summary>
/// What decides which GL driver a window gets and what it offers, as the facts and files a kept
/// answer of the driver check is keyed by (<see cref="Pitlane.Game.Content.KeptCheck"/>): the
/// display and its server (another server may hand out another driver), the graphics cards, the
/// environment variables the driver and its loader read, and the system libraries loaded with it.
/// Text is put together by hand: formatting a number would set up the runtime's culture data first,
/// on the way to the window.
/// </summary>
public static unsafe class DriverIdentity
{
    // Looked up by hand, ahead (see Bind): a first call through an import binds it then, and a
    // binding waits while the driver's loading holds the process's library lock.
    private static delegate* unmanaged<IntPtr, IntPtr> _serverVendor;
    private static delegate* unmanaged<IntPtr, int> _vendorRelease;
    private static delegate* unmanaged<IntPtr, int*, IntPtr*> _listExtensions;
    private static delegate* unmanaged<IntPtr*, int> _freeExtensionList;

    /// <summary>Looks up the X library's calls <see cref="Server"/> needs; false when there is no X library to ask.</summary>
    public static bool Bind()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XServerVendor", out var vendor) || !NativeLibrary.TryGetExport(x11, "XVendorRelease", out var release) ||
            !NativeLibrary.TryGetExport(x11, "XListExtensions", out var list) || !NativeLibrary.TryGetExport(x11, "XFreeExtensionList", out var free)) return false;
        _serverVendor = (delegate* unmanaged<IntPtr, IntPtr>)vendor;
        _vendorRelease = (delegate* unmanaged<IntPtr, int>)release;
        _listExtensions = (delegate* unmanaged<IntPtr, int*, IntPtr*>)list;
        _freeExtensionList = (delegate* unmanaged<IntPtr*, int>)free;
        return true;
    }

    /// <summary>The environment variables the GL driver and its loader read, by the start of their names.</summary>
    private static readonly string[] DriverVariables = ["LIBGL_", "MESA_", "GALLIUM_", "LP_", "DRI_", "__GLX_", "__GL_", "LD_LIBRARY_PATH", "LD_PRELOAD"];

    /// <summary>The version asked for, the display, its server and extensions; null unless <see cref="Bind"/> found the X library.</summary>
    public static string[] Server(IntPtr display, int neededMajor, int neededMinor)
    {
        if (_listExtensions == null) return null;
        string server = "server " + Marshal.PtrToStringUTF8(_serverVendor(display)) + " release " + Digits(_vendorRelease(display));
        int count;
        var names = _listExtensions(display, &count);
        var extensions = new string[names == null ? 0 : count];
        for (int i = 0; i < extensions.Length; i++) extensions[i] = Marshal.PtrToStringUTF8(names[i]);
        if (names != null) _freeExtensionList(names);
        Array.Sort(extensions, StringComparer.Ordinal);
        return ["needs OpenGL " + Digits(neededMajor) + "." + Digits(neededMinor) + " core", "display " + System.Environment.GetEnvironmentVariable("DISPLAY"),
            server, "extensions " + string.Join(' ', extensions)];
    }

    /// <summary>The graphics cards and the driver's environment variables.</summary>
    public static string[] Environment()
    {
        var facts = new List<string>(GraphicsCards());
        var variables = new List<string>();
        foreach (System.Collections.DictionaryEntry v in System.Environment.GetEnvironmentVariables())
            if (v.Key is string name && DriverVariables.Any(p => name.StartsWith(p, StringComparison.Ordinal))) variables.Add("env " + name + "=" + v.Value);
        variables.Sort(StringComparer.Ordinal);
        facts.AddRange(variables);
        return facts.ToArray();
    }

    /// <summary>
    /// Once the driver has loaded: the system's shared libraries in the process (the driver's among
    /// them) and the loader's list of them. The game's own and the runtime's change with each build
    /// and decide nothing about the driver.
    /// </summary>
    public static IEnumerable<string> Files()
    {
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location) ?? "", game = AppContext.BaseDirectory;
        return MappedLibraries().Where(f => !IsUnder(f, runtime) && !IsUnder(f, game)).Order(StringComparer.Ordinal).Prepend("/etc/ld.so.cache");
    }

    private static bool IsUnder(string file, string folder) =>
        folder.Length > 0 && file.StartsWith(Path.TrimEndingDirectorySeparator(folder) + "/", StringComparison.Ordinal);

    /// <summary>Each graphics card's vendor and device number: another card may need another driver.</summary>
    private static List<string> GraphicsCards()
    {
        const string drm = "/sys/class/drm";
        var cards = new List<string>();
        if (!Directory.Exists(drm)) return cards;
        try
        {
            foreach (var card in Directory.GetDirectories(drm, "card*"))
            {
                string device = Path.Combine(card, "device");
                if (!File.Exists(Path.Combine(device, "vendor"))) continue;
                cards.Add("card " + Path.GetFileName(card) + " " + File.ReadAllText(Path.Combine(device, "vendor")).Trim() + " " +
                    File.ReadAllText(Path.Combine(device, "device")).Trim());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cards.Add("cards unreadable");
        }
        cards.Sort(StringComparer.Ordinal);
        return cards;
    }

    /// <summary>The shared libraries mapped into the process now.</summary>
    private static HashSet<string> MappedLibraries()
    {
        var libraries = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0 || line.EndsWith(" (deleted)", StringComparison.Ordinal)) continue;
                string path = line[slash..];
                if (Path.GetFileName(path).Contains(".so", StringComparison.Ordinal)) libraries.Add(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return libraries;
    }

    private static string Digits(long value)
    {
        ulong left = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        Span<char> digits = stackalloc char[21];
        int at = digits.Length;
        do { digits[--at] = (char)('0' + (int)(left % 10)); left /= 10; } while (left > 0);
        if (value < 0) digits[--at] = '-';
        return new string(digits[at..]);
    }
}
