using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Vehicles.Cameras;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "ObserverTest": the survival battle of "SurvivalTestAuto" watched through the level's spectator cameras. Keys:
/// O starts watching, N and P step through the fixed cameras, K watches another plane with the kill camera (mouse
/// turns it, the wheel zooms), A plays the animated camera, S stops watching. Each switch logs
/// "ObserverTest: camera NAME" (or "ObserverTest: camera none").
/// </summary>
public static class ObserverTestScene
{
    public const string Name = "ObserverTest";
    public const string LogPrefix = "ObserverTest: ";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static void Build()
    {
        SurvivalTestScene.Build(true);
        var keys = new GameObject("ObserverKeys").AddComponent<ObserverKeys>();
        var canvas = UIFactory.CreateCanvas("ObserverHelp");
        canvas.SortingOrder = 50;
        var rt = RectTransform.Create("Help", canvas.Transform, new Vector2(0, 0), new Vector2(900, 40));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0, 30);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 22;
        text.Color = new Color(1, 1, 1, 0.9f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = "O watch   N / P next camera   K watch a plane   A animated   S stop";
        keys.Help = text;
    }

    /// <summary>The scene's keys, calling the observer's entry points.</summary>
    public sealed class ObserverKeys : Behaviour
    {
        public Text? Help;
        private ObserverBehaviour? _observer;
        private ObserverCamera? _shown;
        private bool _logged;

        protected override void Update()
        {
            _observer ??= FindObjectOfType<ObserverBehaviour>();
            if (_observer == null)
                return;
            if (Input.GetKeyDown(KeyCode.O)) _observer.StartObserver();
            if (Input.GetKeyDown(KeyCode.N)) _observer.NextObserve();
            if (Input.GetKeyDown(KeyCode.P)) _observer.PrevObserve();
            if (Input.GetKeyDown(KeyCode.K)) _observer.NextPlayerObserver();
            if (Input.GetKeyDown(KeyCode.A)) _observer.StartAnimObserve();
            if (Input.GetKeyDown(KeyCode.S)) _observer.StopObserve();
            var current = _observer.GetCurrentObserveCamera();
            if (current != _shown || !_logged)
            {
                _shown = current;
                _logged = true;
                Log.Info(LogPrefix + "camera " + (current != null ? current.GameObject.Name : "none"));
            }
        }
    }
}
