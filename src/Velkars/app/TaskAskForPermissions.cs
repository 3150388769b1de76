/*
 * Holds the start-up queue until writing to external storage is permitted. Run completes at once
 * or shows a box whose button leads to RequestPermission; WaitForResult then polls, and ReadResult
 * either completes the task or shows another box that leads back to the wait or quits. Complete is
 * reached only after HasPermission has returned true, so the platform's answer callback merely
 * ends the wait. Platform calls go through IPermissionPlatform, so the engine's implementation can
 * be replaced.
 */
using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.App;

/// <summary>How the start-up reaches the platform's run-time permissions.</summary>
public interface IPermissionPlatform
{
    bool HasPermission(string permission);

    /// <summary>Asks for the permission; <paramref name="onAnswered"/> is called when the user has answered.</summary>
    void Request(string permission, Action onAnswered);

    /// <summary>
    /// Chooses the box shown after a refusal: true offers another request, false offers the
    /// application's settings.
    /// </summary>
    bool ShouldShowExplanation(string permission);

    void OpenApplicationSettings();

    void Quit();
}

/// <summary>The engine's permissions: on the desktop every permission is granted.</summary>
public sealed class EnginePermissionPlatform : IPermissionPlatform
{
    public bool HasPermission(string permission) => RuntimePermissions.HasUserAuthorizedPermission(permission);

    /// <summary>
    /// The engine's callback arguments are dropped, because ReadResult asks HasPermission again for
    /// the outcome.
    /// </summary>
    public void Request(string permission, Action onAnswered) =>
        RuntimePermissions.RequestUserPermission(permission, (_, _) => onAnswered());

    public bool ShouldShowExplanation(string permission) =>
        RuntimePermissions.ShouldShowRequestPermissionRationale(permission);

    public void OpenApplicationSettings() => RuntimePermissions.OpenApplicationSettings();

    public void Quit() => Application.Quit();
}

/// <summary>
/// Start-up task 3: obtains the permission to write to external storage. Completes at once when it is granted
/// (always on the desktop); otherwise explains, asks, and after a refusal offers to retry or to open the
/// application's settings, or to quit. It never fails.
/// </summary>
public sealed class TaskAskForPermissions : Common.Task
{
    public const string Permission = RuntimePermissions.ExternalStorageWrite;
    private const string Trace = "TaskAskForPermissions: ";

    /// <summary>The platform asked; tests install their own.</summary>
    private static readonly WorldLocal<IPermissionPlatform> PlatformSlot = new(static () => new EnginePermissionPlatform(), heldByHost: true);
    public static IPermissionPlatform Platform { get => PlatformSlot.Value; set => PlatformSlot.Value = value; }

    [Dependency] private UpdateProvider? _updateProvider = null;
    [Dependency] private Gui? _gui = null;
    /// <summary>
    /// True while an answer is awaited; the platform's callback or the end of the wait clears it.
    /// </summary>
    private bool _requesting;

    public override void Run()
    {
        // Fills the [Dependency] fields, so the container must be ready; the dependency-injection
        // task is queued before this one.
        ContainerHolder.Container.BuildUp(this);
        Log.Info(Trace + 1);
        if (Platform.HasPermission(Permission))
        {
            Complete();
            return;
        }
        ShowBox("NewPermisions_header", "NewPermisions_text", "OK", RequestPermission, "", null);
    }

    private void RequestPermission()
    {
        // Set before the request goes out, because the callback may clear it during that call and
        // the waiting routine ends once it is false.
        _requesting = true;
        StartResultRoutine();
        Platform.Request(Permission, () => _requesting = false);
        Log.Info(Trace + 2);
    }

    private void StartResultRoutine()
    {
        if (_updateProvider == null)
        {
            Log.Error(Trace + "no UpdateProvider to wait on; the permission answer is read at once");
            _requesting = false;
            ReadResult();
            return;
        }
        _updateProvider.StartRoutine(WaitForResult());
    }

    /// <summary>
    /// Checks frame by frame until the flag is cleared or one real second has passed. An answer
    /// after 0.3 s ends the loop at the next check; without one it ends after about 1 s and the
    /// permission is judged as it stands then.
    /// </summary>
    private IEnumerator WaitForResult()
    {
        float start = Time.RealtimeSinceStartup;
        while (_requesting && Time.RealtimeSinceStartup - start < 1f)
            yield return new WaitForEndOfFrame();
        _requesting = false;
        ReadResult();
    }

    private void ReadResult()
    {
        if (Platform.HasPermission(Permission))
        {
            Log.Info("Granted");
            Complete();
            return;
        }
        Log.Info("Denied");
        if (Platform.ShouldShowExplanation(Permission))
        {
            Log.Info(Trace + 6);
            ShowBox("NewPermisions_denied_header", "NewPermisions_denied_text", "NewPermisions_denied_close",
                Platform.Quit, "NewPermisions_denied_retry", () =>
                {
                    Log.Info(Trace + 8);
                    RequestPermission();
                });
        }
        else
        {
            Log.Info(Trace + 5);
            ShowBox("NewPermisions_denied_header", "NewPermisions_dontask_text", "NewPermisions_denied_close",
                Platform.Quit, "NewPermisions_dontask_open", () =>
                {
                    Log.Info(Trace + 7);
                    Platform.OpenApplicationSettings();
                    // Opening the settings takes no callback, so unless an earlier request's
                    // callback clears the flag, the wait lasts its full second before the
                    // permission is read again.
                    _requesting = true;
                    StartResultRoutine();
                });
        }
    }

    /// <summary>
    /// An empty second label is passed on without a lookup, and a null second action becomes an
    /// empty one.
    /// </summary>
    private static void ShowBox(string caption, string text, string buttonA, Action actionA, string buttonB,
        Action? actionB)
    {
        ILocalization localization = ContainerHolder.Container.Resolve<ILocalization>() ?? new BuiltInLocalization();
        GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = localization.Get(caption),
            Description = localization.Get(text),
            ButtonALabel = localization.Get(buttonA),
            ButtonBLabel = buttonB.Length == 0 ? "" : localization.Get(buttonB),
            ButtonAAction = actionA,
            ButtonBAction = actionB ?? (() => { }),
        });
    }

    internal Gui? Gui => _gui;
}
