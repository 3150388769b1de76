/*
 * Checks that each form of the null check stays silent for a present reference and logs one error
 * line, without throwing, for a missing one.
 */
using Velkars.UI;
using Velkars.Engine.Core;
using Velkars.Tests.App;

namespace Velkars.Tests.UI;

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
        // The caller form has no reference name to print, so its line keeps two spaces before the
        // exclamation marks.
        Assert.Equal(new[]
        {
            "in caller ChatWindow missing reference  !!!",
            "in caller ChatWindow missing reference to input !!!",
            "message missing !!!",
        }, Errors);
    }

    [Fact]
    public void A_destroyed_engine_object_counts_as_a_missing_reference()
    {
        var caller = new GameObject("BankPack");
        var gone = new GameObject("AmountText");
        // The C# variable still holds an object after this, so a plain null comparison would miss
        // it; the check must use the engine's idea of a live object.
        EngineObject.DestroyImmediate(gone);
        HVTesting.AssertNull(caller, gone);
        HVTesting.AssertNull("BankPack", gone, "amountText");
        Assert.Equal(new[]
        {
            "in caller BankPack missing reference  !!!",
            "in caller BankPack missing reference to amountText !!!",
        }, Errors);
    }
}
