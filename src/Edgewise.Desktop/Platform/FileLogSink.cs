using Edgewise.Engine.Services;

namespace Edgewise.Desktop.Platform;

/// <summary>Appends every log line to edgewise.log in the data folder, flushed per line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "edgewise.log";
    private readonly StreamWriter _writer;

    public FileLogSink(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        Path = System.IO.Path.Combine(dataFolder, FileName);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string line)
    {
        lock (_writer)
        {
            _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture));
            _writer.Write(LevelWord(level));
            _writer.Write(' ');
            _writer.WriteLine(line);
        }
    }

    internal static string LevelWord(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning:",
        LogLevel.Error => "error:",
        _ => "info:",
    };

    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}
