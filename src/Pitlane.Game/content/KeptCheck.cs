namespace Pitlane.Game.Content;

using System.Text;

/// <summary>
/// The answer of a slow check of this machine (can the graphics driver make the window's context?),
/// kept on disk for the next run and keyed by everything that decides it: facts (the display, the
/// environment variables the driver reads, ...) and files whose size and time of change must be the
/// same (the driver's libraries). An answer is taken only when every fact is the same and every file
/// unchanged, so a changed driver, display or setting asks the slow way again; a file that is
/// damaged, cut short or of another format is no answer at all. The file holds the answer, the key
/// (a hash over the answer, the facts and each file's path, size and time) and the files' paths:
/// reading it back is one small read and a look at each file, done before the window opens, where
/// every millisecond counts (and it can be done before the facts are known). Nothing here can stop the game: a folder that cannot be read or
/// written only means the check runs the slow way.
/// </summary>
public static class KeptCheck
{
    private const string Header = "pitlane kept check 2";
    private const string Passed = "passed", Failed = "failed";
    private const int MostBytes = 1 << 16;

    /// <summary>The answer kept at <paramref name="path"/> for exactly <paramref name="facts"/> and unchanged files; null when there is none.</summary>
    public static bool? TryLoad(string path, IReadOnlyList<string> facts) => Read(path)?.AnswerFor(facts);

    /// <summary>
    /// A kept answer read back, with its files looked at as they are now; whether it holds depends on
    /// the facts, which may be known only later (<see cref="AnswerFor"/>).
    /// </summary>
    public sealed class Reading
    {
        internal bool passed;
        internal string key;
        internal List<string> paths;
        internal (long length, long ticks)[] stamps;

        /// <summary>The answer if it was kept for exactly <paramref name="facts"/> and its files have not changed since; null otherwise.</summary>
        public bool? AnswerFor(IReadOnlyList<string> facts) => key == Hex(Key(passed, facts, paths, stamps)) ? passed : null;
    }

    /// <summary>The answer at <paramref name="path"/> with its files' stamps; null when there is none that can be read whole.</summary>
    public static Reading Read(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(file);
            if (length > MostBytes) return null;
            var bytes = new byte[length];
            if (RandomAccess.Read(file, bytes, 0) != length) return null;
            text = Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // The header, the answer, the key, then one path a line.
        int at = 0;
        if (NextLine(text, ref at) is not Header) return null;
        string answer = NextLine(text, ref at);
        if (answer is not (Passed or Failed)) return null;
        string key = NextLine(text, ref at);
        if (key == null) return null;
        var paths = new List<string>();
        while (NextLine(text, ref at) is string line) paths.Add(line);
        if (at != text.Length) return null; // the last line cut short
        var stamps = new (long, long)[paths.Count];
        for (int i = 0; i < stamps.Length; i++) stamps[i] = Stamp(paths[i]);
        return new Reading { passed = answer == Passed, key = key, paths = paths, stamps = stamps };
    }

    /// <summary>Keeps <paramref name="passed"/> for <paramref name="facts"/> and the files at <paramref name="paths"/> as they are now.</summary>
    public static void TrySave(string path, bool passed, IReadOnlyList<string> facts, IEnumerable<string> paths)
    {
        if (string.IsNullOrEmpty(path)) return;
        var files = paths.Where(p => !p.Contains('\n')).Distinct(StringComparer.Ordinal).ToList();
        var text = new StringBuilder();
        var stamps = files.Select(Stamp).ToArray();
        text.Append(Header).Append('\n').Append(passed ? Passed : Failed).Append('\n').Append(Hex(Key(passed, facts, files, stamps))).Append('\n');
        foreach (var file in files) text.Append(file).Append('\n');
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The line from <paramref name="at"/> to its line break (passed over); null at the end or when no break ends it.</summary>
    private static string NextLine(string text, ref int at)
    {
        int end = text.IndexOf('\n', at);
        if (end < 0) return null;
        string line = text.Substring(at, end - at);
        at = end + 1;
        return line;
    }

    /// <summary>FNV-1a over the answer, each fact, and each file's path, size and time of change (-1 for a missing file).</summary>
    private static ulong Key(bool passed, IReadOnlyList<string> facts, List<string> paths, (long length, long ticks)[] stamps)
    {
        ulong h = 14695981039346656037UL;
        void Mix(long value)
        {
            for (int i = 0; i < 64; i += 8) h = (h ^ (byte)(value >> i)) * 1099511628211UL;
        }
        void MixText(string s)
        {
            Mix(s.Length);
            foreach (char c in s) h = (h ^ c) * 1099511628211UL;
        }
        MixText(Header);
        Mix(passed ? 1 : 0);
        Mix(facts.Count);
        for (int i = 0; i < facts.Count; i++) MixText(facts[i]);
        Mix(paths.Count);
        for (int i = 0; i < paths.Count; i++)
        {
            MixText(paths[i]);
            Mix(stamps[i].length);
            Mix(stamps[i].ticks);
        }
        return h;
    }

    private static (long length, long ticks) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : (-1, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (-1, 0);
        }
    }

    // By hand: the number formatting of the runtime would set up its culture data first.
    private static string Hex(ulong value)
    {
        Span<char> digits = stackalloc char[16];
        for (int i = 15; i >= 0; i--, value >>= 4) digits[i] = "0123456789abcdef"[(int)(value & 15)];
        return new string(digits);
    }
}
