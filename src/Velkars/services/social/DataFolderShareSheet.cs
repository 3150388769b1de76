/*
 * Saves each shared JPEG as a new file in the data folder and returns its path; an I/O or access
 * failure gives null, with the reason left in LastError.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Services.Social;

/// <summary>The desktop's share sheet: keeps the picture under "Shared" in the data folder.</summary>
public sealed class DataFolderShareSheet : IShareSheet
{
    public const string FolderName = "Shared";
    private readonly string? _root;

    /// <param name="root">The data folder; the run's own when null.</param>
    public DataFolderShareSheet(string? root = null) => _root = root;

    public string LastError { get; private set; } = "";

    public string? Share(string title, byte[] jpeg)
    {
        // Cleared before the attempt, so after a success LastError is empty whatever an earlier
        // call left there.
        LastError = "";
        try
        {
            string folder = Path.Combine(_root ?? Application.PersistentDataPath, FolderName);
            Directory.CreateDirectory(folder);
            // Milliseconds keep quick shares apart, and the invariant culture keeps the name's
            // form the same under any user locale.
            string name = "velkars-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".jpg";
            string path = Path.Combine(folder, name);
            AtomicFile.WriteAllBytes(path, jpeg);
            Log.Info("Share \"" + title + "\": picture saved to " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Share: the picture could not be saved: " + e.Message);
            LastError = e.Message;
            return null;
        }
    }
}
