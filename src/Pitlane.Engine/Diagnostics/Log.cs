namespace Pitlane.Engine.Diagnostics;

/// <summary>
/// The game's log: plain information and error lines, no prefixes. Lines go to the attached sinks
/// (the console by default); tests attach a list to read what the game said.
/// </summary>
public static class Log
{
    public enum Level { Info, Error }

    public readonly record struct Line(Level level, string text);

    private static readonly List<Action<Line>> Sinks = new();

    /// <summary>Whether lines are also written to standard output / standard error.</summary>
    public static bool writeToConsole = true;

    public static void Info(string text) => Write(new Line(Level.Info, text));

    public static void Error(string text) => Write(new Line(Level.Error, text));

    public static void Exception(Exception e) => Error(e.ToString());

    public static void AddSink(Action<Line> sink) { lock (Sinks) Sinks.Add(sink); }

    public static void RemoveSink(Action<Line> sink) { lock (Sinks) Sinks.Remove(sink); }

    private static void Write(Line line)
    {
        if (writeToConsole)
        {
            if (line.level == Level.Error) Console.Error.WriteLine(line.text);
            else Console.Out.WriteLine(line.text);
        }
        lock (Sinks)
            for (int i = 0; i < Sinks.Count; i++) Sinks[i](line);
    }
}
