using System.Text;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Sync;
using Velkars.Engine.Core;

namespace Velkars.Services;

/// <summary>
/// Opens the mail program with a support mail to the configured address; the body carries diagnostic lines for the
/// support team below five empty lines for the player's own text. Subject and body are percent-encoded as a whole,
/// so no value (a product name, a device model) can break or extend the link.
/// </summary>
public class SendFeedbackUtility
{
    [Dependency] protected IPlayerIdProvider? playerIdProvider = null;
    [Dependency] private ITimeProvider? _sharedTime = null;
    [Dependency] private Config? _config = null;

    private static readonly WorldLocal<SendFeedbackUtility?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static SendFeedbackUtility? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The class created for the shared instance; <see cref="SendFeedbackUtility"/> or a subclass, set before first use.</summary>
    private static readonly WorldLocal<Type> OverrideFeedbackTypeSlot = new(static () => typeof(SendFeedbackUtility), heldByHost: true);
    public static Type OverrideFeedbackType { get => OverrideFeedbackTypeSlot.Value; set => OverrideFeedbackTypeSlot.Value = value; }

    /// <summary>Whether the games-service local user is signed in.</summary>
    private static readonly WorldLocal<Func<bool>> IsSignedInSlot = new(static () => () => Games.GooglePlayLogin.Instance?.Service.IsAuthenticated == true, heldByHost: true);
    public static Func<bool> IsSignedIn { get => IsSignedInSlot.Value; set => IsSignedInSlot.Value = value; }

    public static SendFeedbackUtility Instance
    {
        get
        {
            if (_instance == null)
            {
                var created = (SendFeedbackUtility)Activator.CreateInstance(OverrideFeedbackType)!;
                ContainerHolder.Container.BuildUp(created);
                _instance = created;
            }
            return _instance;
        }
    }

    public static void SendFeedback() => Instance.SendFeedbackInternal();

    /// <summary>Forgets the shared instance (tests, or a replaced container).</summary>
    public static void ResetInstance() => _instance = null;

    protected virtual void SendFeedbackInternal() => Application.OpenURL(BuildMailUrl());

    /// <summary>The "mailto:" link with subject and body.</summary>
    public string BuildMailUrl() =>
        "mailto:" + EscapeAddress(_config?.SupportEmail ?? "")
        + "?subject=" + Uri.EscapeDataString("support request for " + Application.ProductName)
        + "&body=" + Uri.EscapeDataString(BuildBody());

    /// <summary>The address with its two parts escaped and the "@" kept, so that the link parses as a mail address.</summary>
    private static string EscapeAddress(string address)
    {
        int at = address.LastIndexOf('@');
        return at < 0 ? Uri.EscapeDataString(address) : Uri.EscapeDataString(address[..at]) + "@" + Uri.EscapeDataString(address[(at + 1)..]);
    }

    /// <summary>The plain body text, lines ending in CR LF.</summary>
    public string BuildBody()
    {
        const string nl = "\r\n";
        var body = new StringBuilder();
        body.Append(nl + nl + nl + nl + nl).Append("------DO NOT DELETE------" + nl);
        body.Append("UTC Time: ").Append(_sharedTime?.Now.ToString() ?? DateTime.UtcNow.ToString()).Append(nl);
        body.Append("Product: ").Append(Application.ProductName).Append(nl);
        body.Append("Version: ").Append(Application.Version).Append(nl);
        if (playerIdProvider != null)
            body.Append("Player id: ").Append(playerIdProvider.PlayerId.ToString()).Append(nl).Append('\n');
        body.Append("Device: ").Append(SystemInfo.DeviceModel).Append(nl);
        body.Append("OS: ").Append(SystemInfo.OperatingSystem).Append(' ').Append(SystemInfo.OperatingSystemFamily).Append(nl);
        body.Append("DeviceID: ").Append(SystemInfo.DeviceUniqueIdentifier).Append(nl);
        body.Append("Signed in: ").Append(IsSignedIn() ? "True" : "False").Append(nl);
        return body.ToString();
    }
}
