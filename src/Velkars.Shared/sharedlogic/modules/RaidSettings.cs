using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// One numeric row of the page "VelkarsSettings", found by exact id. A row once found is kept; while it is
/// absent every read searches again and the reader's default applies.
/// </summary>
internal sealed class CachedSetting(string id, float defaultValue)
{
    private Settings? _row;

    public float Read(List<Settings>? rows)
    {
        _row ??= rows?.FirstOrDefault(r => string.Equals(r.id, id, StringComparison.Ordinal));
        return _row?.value ?? defaultValue;
    }
}
