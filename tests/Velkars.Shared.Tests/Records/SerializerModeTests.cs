/*
 * Tests switching the static Serializer between binary and text, and a scoped override on top of
 * it. The collection keeps the test from running in parallel with others, because the switch
 * affects the whole process.
 */
using System.Text;
using Velkars.Shared.Records;

namespace Velkars.Shared.Tests.Records;

[CollectionDefinition(Name, DisableParallelization = true)]
public class ProcessWideSerializerMode
{
    /// <summary>
    /// Links the definition to the test class; xUnit matches the two by this text.
    /// </summary>
    public const string Name = "process-wide serializer mode";
}

/// <summary>Switches the process-wide mode; runs alone so no other test sees the switch.</summary>
[Collection(ProcessWideSerializerMode.Name)]
public class SerializerModeTests
{
    [Fact]
    public void Starts_binary_switches_to_text_and_back_to_a_fresh_binary_serializer()
    {
        try
        {
            // Sets a known starting point, whatever ran before.
            Serializer.SetBinaryMode();
            Assert.IsType<BinaryMessagePackSerializer>(Serializer.Implementation);
            var before = Serializer.Implementation;

            Serializer.SetTextMode();
            Assert.True(Serializer.IsTextMode);
            Assert.StartsWith("{", Encoding.UTF8.GetString(Serializer.Serialize(new CommandBatch())));

            // a scoped serializer wins over the process-wide one, for this flow only
            using (Serializer.Use(new BinaryMessagePackSerializer()))
                Assert.Equal(0x95, Serializer.Serialize(new CommandBatch())[0]);
            // Disposing the scope brings back the text mode set earlier, not the binary default.
            Assert.True(Serializer.IsTextMode);

            Serializer.SetBinaryMode();
            Assert.NotSame(before, Serializer.Implementation);
            Assert.Equal(0x95, Serializer.Serialize(new CommandBatch())[0]);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit text mode.
            Serializer.SetBinaryMode();
        }
    }
}
