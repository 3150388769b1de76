/*
 * Runs the fading screen text in a stepped client world and checks its alpha, blue tint and
 * lifetime against simulated time.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.UI;

/// <summary>The floating screen text: fade per physics time, colour on the text, lifetime.</summary>
public sealed class GUITextTests : ClientWorld
{
    public GUITextTests() : base(0.02f) { }

    [Fact]
    public void A_floating_text_fades_by_half_a_second_of_physics_time_tints_blue_and_is_gone_after_its_time()
    {
        var go = new GameObject("Floating");
        var text = go.AddComponent<Text>();
        // The object is inactive while the component is added, so _textTimer is already set when
        // activation comes.
        go.SetActive(false);
        var floating = go.AddComponent<GUIText_Text>();
        floating._textTimer = 1f;
        go.SetActive(true);

        Host.RunFor(0.5f);
        // A fade of 0.5 per second from 1 gives 1 - 0.5 × 0.5 = 0.75.
        Assert.InRange(floating._textAlpha, 0.74f, 0.76f);
        Assert.Equal(1f, text.Color.B);
        Assert.Equal(floating._textAlpha, text.Color.A, 3);
        Assert.True(go.IsAlive);

        // 0.5 + 0.6 = 1.1 seconds, just past the timer of 1.
        Host.RunFor(0.6f);
        Assert.False(go.IsAlive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_floating_text_without_a_text_still_fades_and_throws_nothing()
    {
        var floating = new GameObject("Bare").AddComponent<GUIText_Base>();
        floating._textTimer = 5f;
        Host.RunFor(0.2f);
        Assert.Empty(Errors);
        Assert.True(floating._textAlpha < 1f);
    }
}
