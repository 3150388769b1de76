/*
 * Gives static, read-only access to the facts of one DeviceInfo instance. Each property asks
 * Current again and keeps no copy, so after an instance is installed the next read reflects it.
 * PlatformServices.Install assigns Current at startup.
 */
namespace Velkars.Engine.Platform;

/// <summary>
/// The process-wide device facts, forwarding to <see cref="Current"/>. Detected on first use (keeping the device
/// id in <see cref="Application.PersistentDataPath"/>) unless the host or a test installed an instance.
/// </summary>
public static class SystemInfo
{
    /// <summary>
    /// The data path is read inside the lambda, when detection runs, and not when this type is
    /// initialised. An Application installed before then therefore decides which folder is passed
    /// to Detect.
    /// </summary>
    private static readonly InstalledInstance<DeviceInfo> Installed = new(() => DeviceInfo.Detect(Application.PersistentDataPath));

    public static DeviceInfo Current
    {
        // A read may run the detection above, so even a simple property such as ProcessorCount can
        // trigger it.
        get => Installed.Value;
        set => Installed.Value = value;
    }

    public static string DeviceUniqueIdentifier => Current.DeviceUniqueIdentifier;
    public static string DeviceModel => Current.DeviceModel;
    public static string DeviceName => Current.DeviceName;
    public static DeviceType DeviceType => Current.DeviceType;
    public static string OperatingSystem => Current.OperatingSystem;
    public static OperatingSystemFamily OperatingSystemFamily => Current.OperatingSystemFamily;
    public static int ProcessorCount => Current.ProcessorCount;
    public static int ProcessorFrequency => Current.ProcessorFrequency;
    public static string ProcessorType => Current.ProcessorType;
    public static int SystemMemorySize => Current.SystemMemorySize;
    public static int GraphicsMemorySize => Current.GraphicsMemorySize;
    public static string GraphicsDeviceName => Current.GraphicsDeviceName;
    public static string GraphicsDeviceVendor => Current.GraphicsDeviceVendor;
    public static GraphicsDeviceType GraphicsDeviceType => Current.GraphicsDeviceType;
    public static int GraphicsTier => Current.GraphicsTier;
    public static int GraphicsShaderLevel => Current.GraphicsShaderLevel;
}
