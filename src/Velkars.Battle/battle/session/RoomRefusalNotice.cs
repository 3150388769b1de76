using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Battle.Session;

/// <summary>
/// Tells the player, once per battle, when the room server refused an object or a call this client sent (the
/// room keeps no more for late joiners): the others may not see it. Refused joins have their own answers.
/// </summary>
public sealed class RoomRefusalNotice
{
    public const string CaptionKey = "RoomRefusedCaption";
    public const string DescriptionKey = "RoomRefusedDescription";

    private bool _told;

    /// <summary>Shows the box (replaceable: tests record it).</summary>
    public Action<GenericMessageBoxDef> ShowDialog { get; set; } = def => GenericMessageBoxScreen.Show(def);

    /// <summary>Whether a refusal of <paramref name="request"/> is one of this client's sent objects or calls.</summary>
    public static bool IsSentCall(OpCode request) => request is OpCode.Instantiate or OpCode.Rpc;

    /// <summary>Logs a refused object or call and tells the player on the first; true when the box was shown.</summary>
    public bool OnRefused(OpCode request, short code, string message)
    {
        if (!IsSentCall(request))
            return false;
        Log.Warning("Battle: the room server refused this client's " + request + " (" + code + "): " + message);
        if (_told)
            return false;
        _told = true;
        var texts = ContainerHolder.Container.Resolve<ILocalization>();
        string T(string key) => texts?.Get(key) ?? key;
        ShowDialog(new GenericMessageBoxDef
        {
            Caption = T(CaptionKey),
            Description = T(DescriptionKey),
            ButtonALabel = T("OK"),
            ButtonAAction = () => { },
        });
        return true;
    }
}
