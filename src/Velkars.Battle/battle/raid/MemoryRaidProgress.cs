namespace Velkars.Battle.Raid;

/// <summary>Raid progress kept in memory, with the raid module's rules (tests, scenes without a profile).</summary>
public sealed class MemoryRaidProgress : IRaidProgress
{
    public int? Level;
    public float? Hp;
    public string? State;
    public int Saves;

    public int RaidLevel => Level ?? 0;
    public float? RaidStabHp => Hp;

    public void SaveShortState(float hp)
    {
        Hp = hp;
        Level ??= 0;
    }

    public void SaveStabHp(float hp) => Hp = hp;
    public void OnStabDestroyed() => Level = RaidLevel + 1;
    public string? LoadState() => State;

    public void SaveState(string json)
    {
        State = json;
        Saves++;
    }
}
