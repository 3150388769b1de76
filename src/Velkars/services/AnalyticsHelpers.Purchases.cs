namespace Velkars.Services;

public partial class AnalyticsHelpers
{
    private static void HookPurchases() { }

    private static void UnhookPurchases() { }
}
