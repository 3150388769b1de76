using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Engine.Desktop.Tests;

/// <summary>
/// A headless run that goes through a start-up scene before the scene it counts from: the frame count and the input
/// script begin at that scene, however many frames the start-up took.
/// </summary>
public class CountedFramesTests
{
    /// <summary>Loads the next scene after a few frames, as a start-up does once its work is done.</summary>
    private sealed class StartUp : Behaviour
    {
        public static int FramesBeforeLoad = 4;
        private int _frames;

        protected override void Update()
        {
            if (++_frames == FramesBeforeLoad)
                SceneManager.LoadScene("Asked");
        }
    }

    /// <summary>Notes each frame of the asked scene and whether Space was held in it.</summary>
    private sealed class Asked : Behaviour
    {
        public static readonly List<bool> SpaceHeld = new();

        protected override void Update() => SpaceHeld.Add(Velkars.Engine.Input.Input.GetKey(Velkars.Engine.Input.KeyCode.Space));
    }

    [Theory]
    [InlineData(null, 6)]       // counted from the host's first frame: the start-up's frames are among the six
    [InlineData("Asked", 6)]    // counted from the asked scene: six frames of it
    public void Frames_and_the_input_script_count_from_the_scene_named(string? countFrom, int frames)
    {
        string folder = Directory.CreateTempSubdirectory("velkars-counted-").FullName;
        string script = Path.Combine(folder, "in.txt");
        File.WriteAllText(script, "2 key down Space\n");
        Asked.SpaceHeld.Clear();
        try
        {
            int code = DesktopHost.Run(new DesktopHostOptions
            {
                Headless = true,
                DataFolder = folder,
                Frames = frames,
                FixedDeltaTime = 0.02,
                InputScript = script,
                Scene = "StartUp",
                CountFramesFrom = countFrom,
                Setup = _ =>
                {
                    SceneManager.Register("StartUp", _ => new GameObject("StartUp").AddComponent<StartUp>());
                    SceneManager.Register("Asked", _ => new GameObject("Asked").AddComponent<Asked>());
                },
            });
            Assert.Equal(DesktopHost.ExitOk, code);
            if (countFrom == null)
            {
                // Frames 1-4 the start-up's (it loads the asked scene in the fourth), the asked scene's from frame 5 on;
                // the script's frame 2 was the start-up's.
                Assert.Equal(frames - StartUp.FramesBeforeLoad, Asked.SpaceHeld.Count);
                Assert.All(Asked.SpaceHeld, Assert.True);
            }
            else
            {
                // Every counted frame is the asked scene's, and the script's frame 2 is its second.
                Assert.Equal(frames, Asked.SpaceHeld.Count);
                Assert.Equal(new[] { false, true, true, true, true, true }, Asked.SpaceHeld);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
