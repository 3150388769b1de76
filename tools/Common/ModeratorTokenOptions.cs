namespace Velkars.Tools;

/// <summary>
/// Where a server takes its moderator tokens from: the environment variable <see cref="Variable"/> and files named by
/// <c>--moderator-token-file PATH</c>, one token a line (blank lines and lines starting with '#' are skipped), so no
/// token shows in the machine's process list. <c>--moderator-token TOKEN</c> still works for scripts that pass one,
/// with a warning that the process list shows it. A token is never repeated in any message.
/// </summary>
internal static class ModeratorTokenOptions
{
    /// <summary>The servers' environment variable of moderator tokens, one a line.</summary>
    public const string Variable = "VELKARS_MODERATOR_TOKENS";

    public const string UsageText =
        "  --moderator-token-file PATH  moderator tokens, one a line (also " + Variable + ", one a line)\n" +
        "  --moderator-token TOKEN      one token (seen by anyone who lists the machine's processes: prefer the file or the variable)";

    /// <summary>The largest token file read; a larger one is refused.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Handles one argument at <paramref name="i"/> if it is a token option and adds its tokens to
    /// <paramref name="tokens"/>. Returns null when the argument is none of them, true when taken (and
    /// <paramref name="i"/> moved past its value), false when it is refused (the reason is on standard error).
    /// </summary>
    public static bool? TryTake(string[] args, ref int i, List<string> tokens, TextWriter error)
    {
        string? value = i + 1 < args.Length ? args[i + 1] : null;
        switch (args[i])
        {
            case "--moderator-token":
                i++;
                if (!SecretSet.IsStrong(value))
                {
                    // The text given is never repeated: it may be a secret typed in the wrong place.
                    error.WriteLine($"--moderator-token needs a secret of at least {SecretSet.MinLength} characters");
                    return false;
                }
                error.WriteLine("warning: --moderator-token shows the token to anyone who lists this machine's processes; " +
                                "give it in " + Variable + " or a --moderator-token-file instead");
                tokens.Add(value!);
                return true;
            case "--moderator-token-file":
                i++;
                if (value == null)
                {
                    error.WriteLine("--moderator-token-file needs a file");
                    return false;
                }
                return ReadFile(value, tokens, error);
            default:
                return null;
        }
    }

    /// <summary>Adds the tokens of <see cref="Variable"/>; false (reason on standard error) when one is too weak.</summary>
    public static bool TakeEnvironment(List<string> tokens, TextWriter error) =>
        Take(Environment.GetEnvironmentVariable(Variable), Variable, tokens, error);

    private static bool ReadFile(string path, List<string> tokens, TextWriter error)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error.WriteLine("--moderator-token-file: " + path + " does not exist");
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                error.WriteLine("--moderator-token-file: " + path + " is larger than " + MaxFileBytes + " bytes");
                return false;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("--moderator-token-file: " + path + " cannot be read: " + e.Message);
            return false;
        }
        return Take(text, path, tokens, error);
    }

    private static bool Take(string? text, string source, List<string> tokens, TextWriter error)
    {
        if (string.IsNullOrWhiteSpace(text))
            return true;
        int line = 0;
        foreach (string raw in text.Split('\n'))
        {
            line++;
            string token = raw.Trim();
            if (token.Length == 0 || token.StartsWith('#'))
                continue;
            if (!SecretSet.IsStrong(token))
            {
                error.WriteLine($"{source}: the token on line {line} is shorter than {SecretSet.MinLength} characters");
                return false;
            }
            tokens.Add(token);
        }
        return true;
    }
}
