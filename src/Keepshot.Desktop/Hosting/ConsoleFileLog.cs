using System.Globalization;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The developer log of a desktop run: "[time] LEVEL message" lines to the console and to keepshot.log in
/// the data folder. The previous run's file is kept as keepshot.log.1. A file that cannot be written is
/// given up on (once, with a console line); logging itself never throws.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter? _console;
    private readonly TextWriter? _errorConsole;
    private readonly Func<DateTime> _now;
    private StreamWriter? _file;

    /// <param name="folder">Folder for the log file; null: console only.</param>
    /// <param name="console">Where information lines go (standard output by default; null writer for none).</param>
    /// <param name="errorConsole">
    /// Where warnings and errors go: standard error by default, or the one given console when only that is given.
    /// </param>
    public ConsoleFileLog(string? folder, TextWriter? console = null, Func<DateTime>? now = null, TextWriter? errorConsole = null)
    {
        _errorConsole = errorConsole ?? (console == null ? Console.Error : console);
        _console = console ?? Console.Out;
        _now = now ?? (() => DateTime.Now);
        if (folder != null) _file = OpenFile(folder);
    }

    /// <summary>Full path of the log file, or null when lines only go to the console.</summary>
    public string? FilePath { get; private set; }

    public void Info(string message) => Write("INFO", message);
    public void Warning(string message) => Write("WARN", message);
    public void Error(string message) => Write("ERROR", message);

    private StreamWriter? OpenFile(string folder)
    {
        string path = Path.Combine(folder, DataFolder.LogFileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
            return writer;
        }
        catch (Exception e)
        {
            WriteConsole(_errorConsole, Format("WARN", $"The log file {path} cannot be written ({e.Message}); logging to the console only."));
            return null;
        }
    }

    private void Write(string level, string message)
    {
        string line = Format(level, message);
        lock (_gate)
        {
            WriteConsole(level == "INFO" ? _console : _errorConsole, line);
            if (_file == null) return;
            try { _file.WriteLine(line); }
            catch (Exception e)
            {
                var broken = _file;
                _file = null;
                FilePath = null;
                try { broken.Dispose(); } catch (Exception) { /* the file is already unusable */ }
                WriteConsole(_errorConsole, Format("WARN", $"Writing the log file failed ({e.Message}); logging to the console only."));
            }
        }
    }

    private static void WriteConsole(TextWriter? console, string line)
    {
        try { console?.WriteLine(line); }
        catch (Exception) { /* a closed console must not stop the game */ }
    }

    private string Format(string level, string message) =>
        $"[{_now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}] {level} {message}";

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch (Exception) { /* nothing left to report to */ }
            _file = null;
        }
    }
}
