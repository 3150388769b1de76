namespace Velkars.Engine.Desktop;

/// <summary>
/// How many native resources the window has made so far: meshes uploaded, textures loaded or rewritten, render
/// textures and programs made. The window's slow-frame log reads them to say what a slow frame made.
/// </summary>
public static class NativeUploads
{
    public static int Meshes, Textures, RenderTextures, Programs;

    /// <summary>The names of the programs made since the slow-frame log last took them (at most <see cref="NamesKept"/>).</summary>
    public static readonly List<string> ProgramNames = new();
    public const int NamesKept = 16;

    public static void ProgramMade(string name)
    {
        Programs++;
        if (ProgramNames.Count < NamesKept)
            ProgramNames.Add(name);
    }

    /// <summary>The counts now, to subtract one reading from another.</summary>
    public static (int Meshes, int Textures, int RenderTextures, int Programs) Now => (Meshes, Textures, RenderTextures, Programs);
}
