using Velkars.Engine.Core;

namespace Velkars.Services.Social;

/// <summary>Hands script text to the hosting page; never logs a script that carries a key.</summary>
public static class JSHelper
{
    /// <summary>The page that hosts the game; null on the desktop.</summary>
    private static readonly WorldLocal<IPageBridge?> PageSlot = new(static () => default!, heldByHost: true);
    public static IPageBridge? Page { get => PageSlot.Value; set => PageSlot.Value = value; }

    public static void Eval(string js, string? context = null)
    {
        if (NoPage(context))
            return;
        Log.Info((string.IsNullOrEmpty(context) ? "Eval js" : context) + ":\r\n" + js);
        EvalQuietly(js);
    }

    /// <summary>Evaluates a script that carries a secret: only the context is logged.</summary>
    public static void EvalSecret(string js, string context)
    {
        if (NoPage(context))
            return;
        Log.Info(context + ": (script not logged, it carries a key)");
        EvalQuietly(js);
    }

    public const string NoPageMessage = "JSHelper: no hosting page; scripts are not run (the first: {0})";

    /// <summary>Without a hosting page a script is dropped: said once a run, not for every script.</summary>
    private static bool NoPage(string? context)
    {
        if (Page != null)
            return false;
        if (Velkars.Engine.Core.LogOnce.First("JSHelper: no hosting page"))
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoPageMessage, string.IsNullOrEmpty(context) ? "Eval js" : context));
        return true;
    }

    private static void EvalQuietly(string js)
    {
        if (Page == null)
            return;
        try
        {
            Page.Eval(js);
        }
        catch (Exception e)
        {
            Log.Error("JSHelper: the page failed to run a script: " + e.Message);
        }
    }

    /// <summary>A page message: calls the named method of the named object with one text argument.</summary>
    public static void Deliver(string objectName, string method, string? argument)
    {
        GameObject? target = GameObject.Find(objectName);
        if (target == null)
        {
            Log.Warning("JSHelper: no object \"" + objectName + "\" for the page message " + method);
            return;
        }
        target.SendMessage(method, argument ?? "", requireReceiver: true);
    }

    /// <summary>The page call that sends <paramref name="argumentJs"/> to a method of a game object.</summary>
    public static string SendScript(string objectName, string method, string argumentJs) =>
        "SendMessage(" + JSONExtender.Quote(objectName) + ", " + JSONExtender.Quote(method) + ", " + argumentJs + ")";
}
