/*
 * Checks the stored device id, the facts detected about the machine and the size limit for small
 * files. DeviceIdentity.LoadOrCreate returns the id found in the data folder if it is valid;
 * otherwise it makes one and stores it there. xUnit creates a new instance of this class for each
 * test case, so _folder starts empty each time and Dispose ends it.
 */
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Platform;

public class DeviceInfoTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_data_folder()
    {
        string first = DeviceIdentity.LoadOrCreate(_folder.Path, machineId: "", userName: "u");
        Assert.True(DeviceIdentity.IsValid(first));
        // Even a random id (no machine id) stays the same from then on.
        Assert.Equal(first, DeviceIdentity.LoadOrCreate(_folder.Path, machineId: "", userName: "u"));
        // The file holds the bare id, without a line break or other text around it.
        Assert.Equal(first, File.ReadAllText(_folder.File(DeviceInfo.IdentifierFileName)));
    }

    [Fact]
    public void The_device_id_depends_on_machine_and_user_only()
    {
        // A second folder is needed because the first would just return its stored id and prove
        // nothing about how ids are derived.
        using var other = new TempFolder();
        string a = DeviceIdentity.LoadOrCreate(_folder.Path, "machine-1", "alice");
        Assert.Equal(a, DeviceIdentity.LoadOrCreate(other.Path, "machine-1", "alice"));
        Assert.NotEqual(a, DeviceIdentity.Make("machine-1", "bob"));
        Assert.NotEqual(a, DeviceIdentity.Make("machine-2", "alice"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("ABCDEF0123456789ABCDEF0123456789")]
    public void A_damaged_id_file_is_replaced(string content)
    {
        File.WriteAllText(_folder.File(DeviceInfo.IdentifierFileName), content);
        string id = DeviceIdentity.LoadOrCreate(_folder.Path, "machine-1", "alice");
        // Equality with Make shows that the old content was dropped, even the 32 upper-case hex
        // digits of the last case.
        Assert.Equal(DeviceIdentity.Make("machine-1", "alice"), id);
        Assert.Equal(id, File.ReadAllText(_folder.File(DeviceInfo.IdentifierFileName)));
    }

    [Fact]
    public void Detected_facts_describe_this_machine()
    {
        var device = DeviceInfo.Detect(_folder.Path);
        Assert.True(DeviceIdentity.IsValid(device.DeviceUniqueIdentifier));
        Assert.Equal(Environment.ProcessorCount, device.ProcessorCount);
        Assert.True(device.SystemMemorySize > 0);
        Assert.StartsWith("Linux ", device.OperatingSystem);
        Assert.Equal(OperatingSystemFamily.Linux, device.OperatingSystemFamily);
        Assert.NotEmpty(device.DeviceModel);
        // Detect receives only a folder and no graphics device, so the type is Null.
        Assert.Equal(GraphicsDeviceType.Null, device.GraphicsDeviceType);
    }

    [Fact]
    public void A_huge_device_id_file_is_not_read_whole_and_a_new_id_replaces_it()
    {
        string path = Path.Combine(_folder.Path, DeviceInfo.IdentifierFileName);
        // The L suffix makes this long arithmetic, since 3,221,225,472 does not fit an int. The
        // stream is closed before LoadOrCreate runs so that the file can be replaced.
        using (var stream = new FileStream(path, FileMode.Create))
            stream.SetLength(3L * 1024 * 1024 * 1024);   // sparse: no disk space used

        string id = DeviceIdentity.LoadOrCreate(_folder.Path, "machine-1", "alice");
        Assert.True(DeviceIdentity.IsValid(id));
        Assert.Equal(id, File.ReadAllText(path));
    }

    /// <summary>
    /// The limit is inclusive: a file of exactly SmallFileBytes is read, and one byte more throws.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(BoundedFile.SmallFileBytes, true)]
    [InlineData(BoundedFile.SmallFileBytes + 1, false)]
    public void Small_files_are_read_up_to_their_limit(int size, bool reads)
    {
        string path = Path.Combine(_folder.Path, "small");
        // The letter 'a' takes one byte in UTF-8, so the text length must equal the file size.
        File.WriteAllBytes(path, Enumerable.Repeat((byte)'a', size).ToArray());
        if (reads)
            Assert.Equal(size, BoundedFile.ReadAllText(path).Length);
        else
            Assert.Contains("larger than", Assert.ThrowsAny<IOException>(() => BoundedFile.ReadAllText(path)).Message);
    }
}
