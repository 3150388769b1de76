using System.Globalization;
using Velkars.Engine.Platform;
using EngineLog = Velkars.Engine.Core.Log;

namespace Velkars.Sync.Logging.Dump;

/// <summary>
/// A text log of one category that can be dumped to a file under the data folder's "Logs/CATEGORY/" as
/// "CATEGORY_yyMMdd_HHmmss.txt" (local time), with a "Frame | Time | Message" header.
/// </summary>
public class Log
{
    public const string Separator = "-----------|------------|------------";
    public const string CannotDumpPrefix = "Can't dump log: ";
    public const string WriteFailedPrefix = "Failed to write log info: ";

    private readonly string _logCategory;

    public Log(string logCategory)
    {
        _logCategory = logCategory ?? "";
    }

    public LogData Data { get; } = new();

    /// <summary>Does nothing.</summary>
    public void Message(string msg)
    {
    }

    /// <summary>
    /// Writes the buffer to a new file and empties it; nothing when empty. When the folder cannot be made the buffer
    /// is kept.
    /// </summary>
    public void Dump(DateTime? localTime = null)
    {
        if (Data.IsEmpty)
            return;
        char separator = Path.DirectorySeparatorChar;
        string folder = Application.PersistentDataPath + separator + "Logs" + separator + _logCategory + separator;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(CannotDumpPrefix + e.Message);
            return;
        }
        string file = folder + _logCategory + "_" +
                      (localTime ?? DateTime.Now).ToString("yyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".txt";
        try
        {
            string header = string.Format(CultureInfo.InvariantCulture, "{0, -10} | {1, -10} | {2}", "Frame", "Time", "Message");
            File.WriteAllText(file, header + Environment.NewLine + Separator + Environment.NewLine + Data.GetData());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(WriteFailedPrefix + e.Message);
        }
        Data.Clear();
    }
}
