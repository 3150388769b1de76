using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

public enum OperatingSystemFamily
{
    Other,
    MacOSX,
    Windows,
    Linux,
}

/// <summary>The graphics interface in use; <see cref="Null"/> without a window.</summary>
public enum GraphicsDeviceType
{
    Null,
    OpenGLCore,
    OpenGLES2,
    OpenGLES3,
    Vulkan,
    Direct3D11,
    Metal,
}

/// <summary>
/// Facts about the machine: identity, model, operating system, processor, memory and graphics. Everything is
/// settable so tests and the window backend (which alone knows the graphics facts) can fill it in. A value the
/// system cannot tell is 0 or the empty string.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The file in the data folder that keeps <see cref="DeviceUniqueIdentifier"/>.</summary>
    public const string IdentifierFileName = "device_id";

    /// <summary>32 lower-case hex digits, the same for a user on a machine across runs.</summary>
    public string DeviceUniqueIdentifier { get; set; } = "";
    public string DeviceModel { get; set; } = "";
    public string DeviceName { get; set; } = "";
    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;
    public string OperatingSystem { get; set; } = "";
    public OperatingSystemFamily OperatingSystemFamily { get; set; }
    public int ProcessorCount { get; set; }
    /// <summary>Processor frequency in MHz; 0 when unknown.</summary>
    public int ProcessorFrequency { get; set; }
    public string ProcessorType { get; set; } = "";
    /// <summary>Main memory in megabytes; 0 when unknown.</summary>
    public int SystemMemorySize { get; set; }
    /// <summary>Video memory in megabytes; 0 when unknown (the window backend fills it).</summary>
    public int GraphicsMemorySize { get; set; }
    public string GraphicsDeviceName { get; set; } = "";
    public string GraphicsDeviceVendor { get; set; } = "";
    public GraphicsDeviceType GraphicsDeviceType { get; set; } = GraphicsDeviceType.Null;
    /// <summary>The graphics tier, 0-based (0 lowest, 2 highest).</summary>
    public int GraphicsTier { get; set; }
    /// <summary>The shader capability level (e.g. 30, 50); 0 without graphics.</summary>
    public int GraphicsShaderLevel { get; set; }

    /// <summary>
    /// Reads the facts of this machine. The unique identifier is kept in <paramref name="dataFolder"/> once made
    /// (<see cref="DeviceIdentity"/>).
    /// </summary>
    public static DeviceInfo Detect(string dataFolder)
    {
        var cpu = ReadCpuInfo();
        return new DeviceInfo
        {
            DeviceUniqueIdentifier = DeviceIdentity.LoadOrCreate(dataFolder),
            DeviceModel = ReadDeviceModel(),
            DeviceName = Environment.MachineName,
            DeviceType = DeviceType.Desktop,
            OperatingSystem = DescribeOperatingSystem(),
            OperatingSystemFamily = DetectFamily(),
            ProcessorCount = Environment.ProcessorCount,
            ProcessorFrequency = ReadProcessorFrequency(cpu),
            ProcessorType = cpu.GetValueOrDefault("model name", ""),
            SystemMemorySize = ReadSystemMemoryMegabytes(),
        };
    }

    private static OperatingSystemFamily DetectFamily()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return OperatingSystemFamily.Linux;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return OperatingSystemFamily.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return OperatingSystemFamily.MacOSX;
        return OperatingSystemFamily.Other;
    }

    /// <summary>E.g. "Linux 6.1.0 Debian GNU/Linux 12 (bookworm) 64bit".</summary>
    private static string DescribeOperatingSystem()
    {
        string bits = Environment.Is64BitOperatingSystem ? "64bit" : "32bit";
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux))
            return RuntimeInformation.OSDescription + " " + bits;
        string distribution = "";
        foreach (string line in ReadLines("/etc/os-release"))
        {
            if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                distribution = line["PRETTY_NAME=".Length..].Trim('"', '\'', ' ');
        }
        var version = Environment.OSVersion.Version;
        string text = "Linux " + version.ToString(version.Build >= 0 ? 3 : 2);
        return (distribution.Length > 0 ? text + " " + distribution : text) + " " + bits;
    }

    private static string ReadDeviceModel()
    {
        string vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        string product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        string model = (vendor + " " + product).Trim();
        return model.Length > 0 ? model : "PC";
    }

    private static Dictionary<string, string> ReadCpuInfo()
    {
        // The first processor's block is enough: the fields asked for are the same on every core.
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in ReadLines("/proc/cpuinfo"))
        {
            if (line.Length == 0 && fields.Count > 0)
                break;
            int colon = line.IndexOf(':');
            if (colon > 0)
                fields.TryAdd(line[..colon].Trim(), line[(colon + 1)..].Trim());
        }
        return fields;
    }

    private static int ReadProcessorFrequency(Dictionary<string, string> cpu)
    {
        if (long.TryParse(ReadFirstLine("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq"), out long khz) &&
            khz > 0)
            return (int)(khz / 1000);
        return cpu.TryGetValue("cpu MHz", out string? mhz) &&
               double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            ? (int)Math.Round(value)
            : 0;
    }

    private static int ReadSystemMemoryMegabytes()
    {
        foreach (string line in ReadLines("/proc/meminfo"))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                continue;
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && long.TryParse(parts[1], out long kb))
                return (int)(kb / 1024);
        }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)(bytes / (1024 * 1024)) : 0;
    }

    private static IEnumerable<string> ReadLines(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static string ReadFirstLine(string path) => ReadLines(path).FirstOrDefault()?.Trim() ?? "";
}

/// <summary>
/// The device's unique identifier: made once from the machine id and the user name (a random value where the
/// machine has no id), then kept in the data folder so it never changes for that folder.
/// </summary>
public static class DeviceIdentity
{
    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>The kept identifier of <paramref name="dataFolder"/>, made and stored when missing or invalid.</summary>
    public static string LoadOrCreate(string dataFolder, string? machineId = null, string? userName = null)
    {
        string path = Path.Combine(dataFolder, DeviceInfo.IdentifierFileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = BoundedFile.ReadAllText(path).Trim();
                if (IsValid(stored))
                    return stored;
                Log.Warning("Device id file " + path + " holds no valid id; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot read device id file " + path + ": " + e.Message);
        }

        string id = Make(machineId ?? ReadMachineId(), userName ?? Environment.UserName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot store device id in " + path + ": " + e.Message);
        }
        return id;
    }

    /// <summary>32 lower-case hex digits.</summary>
    public static bool IsValid(string? id) =>
        id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The identifier for a machine id and user; random when the machine id is empty.</summary>
    public static string Make(string machineId, string userName)
    {
        if (string.IsNullOrWhiteSpace(machineId))
            return Guid.NewGuid().ToString("N");
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes("velkars-device\n" + machineId.Trim() + "\n" + userName));
        return Convert.ToHexStringLower(digest, 0, 16);
    }

    private static string ReadMachineId()
    {
        foreach (string file in MachineIdFiles)
        {
            try
            {
                if (File.Exists(file))
                {
                    string id = BoundedFile.ReadAllText(file).Trim();
                    if (id.Length > 0)
                        return id;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // try the next place
            }
        }
        return "";
    }
}
