namespace Velkars.Shared.App;

/// <summary>Calls an optional callback when it is set; does nothing when it is absent.</summary>
public static class ActionsUtil
{
    public static void TryCall(Action? callback) => callback?.Invoke();

    public static void TryCall<T1>(Action<T1>? callback, T1 a1) => callback?.Invoke(a1);

    public static void TryCall<T1, T2>(Action<T1, T2>? callback, T1 a1, T2 a2) => callback?.Invoke(a1, a2);

    public static void TryCall<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 a1, T2 a2, T3 a3) => callback?.Invoke(a1, a2, a3);

    public static void TryCall<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? callback, T1 a1, T2 a2, T3 a3, T4 a4) =>
        callback?.Invoke(a1, a2, a3, a4);
}
