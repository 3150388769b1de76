namespace Velkars.Engine.Platform;

/// <summary>
/// Where the game keeps its persistent files (preferences, save database, spools). The host's <c>--data DIR</c>
/// option wins; otherwise the product's variable (<c>$IDENTIFIER_DATA</c>), then <c>$XDG_DATA_HOME/identifier</c>,
/// then <c>~/.local/share/identifier</c> (<see cref="ProductInfo"/>).
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder as a full path (not created). <paramref name="getEnvironment"/> stands in for the process
    /// environment in tests; empty variables count as unset.
    /// </summary>
    public static string Resolve(string? commandLineFolder, ProductInfo product, Func<string, string?>? getEnvironment = null)
    {
        ArgumentNullException.ThrowIfNull(product);
        getEnvironment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLineFolder))
            return Path.GetFullPath(commandLineFolder);

        string? explicitFolder = getEnvironment(product.DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(explicitFolder))
            return Path.GetFullPath(explicitFolder);

        // XDG wants an absolute path there; a relative value is ignored.
        string? xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(Path.GetFullPath(xdg), product.DataFolderName);

        string? home = getEnvironment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(Path.GetFullPath(home), ".local", "share", product.DataFolderName);
    }

    /// <summary>Creates the folder when it is missing and returns it.</summary>
    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
