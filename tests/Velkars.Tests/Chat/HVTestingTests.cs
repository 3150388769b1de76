/*
 * Checks the texts HVTesting.AssertNull logs as errors, with a caller object, a caller name or a
 * whole message, and its silence when the reference is there.
 */
using Velkars.Debug;
using Velkars.Engine.Core;
using Velkars.Tests.App;

namespace Velkars.Tests.Chat;

public sealed class HVTestingTests : ClientWorld
{
    [Fact]
    public void Each_form_logs_one_error_line_for_a_missing_reference_and_nothing_otherwise()
    {
        var caller = new GameObject("ChatWindow");
        HVTesting.AssertNull(caller, new object());
        HVTesting.AssertNull("ChatWindow", new object(), "input");
        HVTesting.AssertNull("all there", new object());
        Assert.Empty(Errors);

        HVTesting.AssertNull(caller, null);
        HVTesting.AssertNull("ChatWindow", null, "input");
        HVTesting.AssertNull("message missing", (object?)null);
        // Compared in order and to the letter: the first text has two spaces before the marks,
        // where the second has "to input" between them.
        Assert.Equal(new[]
        {
            "in caller ChatWindow missing reference  !!!",
            "in caller ChatWindow missing reference to input !!!",
            "message missing !!!",
        }, Errors);
    }
}
