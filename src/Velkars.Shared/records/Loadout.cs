using System.Numerics;
using MessagePack;

namespace Velkars.Shared.Records;

/// <summary>One loadout item: catalogue object name, item id and level. The zero value is an empty slot.</summary>
[MessagePackObject]
public struct ItemInfo : IEquatable<ItemInfo>
{
    [Key(0)] public string? name;
    [Key(1)] public string? id;
    [Key(2)] public int level;

    public ItemInfo(string? name, string? id, int level)
    {
        this.name = name;
        this.id = id;
        this.level = level;
    }

    public readonly bool IsEmpty => name == null && id == null && level == 0;

    public readonly bool Equals(ItemInfo other) => name == other.name && id == other.id && level == other.level;
    public override readonly bool Equals(object? obj) => obj is ItemInfo other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(name, id, level);
    public static bool operator ==(ItemInfo a, ItemInfo b) => a.Equals(b);
    public static bool operator !=(ItemInfo a, ItemInfo b) => !a.Equals(b);
    public override readonly string ToString() => $"({name}, {id}, {level})";
}

/// <summary>The loadout of one networked vehicle: five slots and the team, sent with its instantiation.</summary>
[MessagePackObject]
public class VehShipInstantiationData
{
    /// <summary>Longest name or id a received slot may carry.</summary>
    public const int MaxTextLength = 256;

    [Key(0)] public ItemInfo plane;
    [Key(1)] public ItemInfo primary;
    [Key(2)] public ItemInfo secondary;
    [Key(3)] public ItemInfo planeMaterial;
    [Key(4)] public ItemInfo trap;
    [Key(5)] public int team;

    /// <summary>
    /// Reads a loadout received from another player with the process-wide serializer. Missing, undecodable or
    /// implausible data (a nil record, a negative level, an over-long or control-character text) is refused:
    /// false, with the reason logged through <see cref="RecordLog"/>; the caller must not build the vehicle.
    /// </summary>
    public static bool TryRead(byte[]? bytes, out VehShipInstantiationData? data)
    {
        data = null;
        string? problem;
        if (bytes == null || bytes.Length == 0)
        {
            problem = "no data";
        }
        else
        {
            try
            {
                data = Serializer.Deserialize<VehShipInstantiationData?>(bytes);
                problem = data == null ? "a null record" : data.Problem();
            }
            catch (RecordSerializationException e)
            {
                problem = e.Message;
            }
        }
        if (problem == null) return true;
        data = null;
        RecordLog.Error("Refused a vehicle loadout from the network: " + problem);
        return false;
    }

    private string? Problem()
    {
        foreach (var (slot, item) in new[] { ("plane", plane), ("primary", primary), ("secondary", secondary), ("planeMaterial", planeMaterial), ("trap", trap) })
        {
            if (item.level < 0) return $"slot {slot} has level {item.level}";
            if (!Plausible(item.name) || !Plausible(item.id)) return $"slot {slot} holds an implausible name or id";
        }
        return null;
    }

    private static bool Plausible(string? text) => text == null || (text.Length <= MaxTextLength && !text.Any(char.IsControl));
}

/// <summary>A 2-D position kept as JSON ("x", "y"); no MessagePack form.</summary>
public struct JsonVector2d
{
    public float x;
    public float y;

    public JsonVector2d(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static implicit operator JsonVector2d(Vector2 v) => new(v.X, v.Y);
    public static implicit operator Vector2(JsonVector2d v) => new(v.x, v.y);
}
