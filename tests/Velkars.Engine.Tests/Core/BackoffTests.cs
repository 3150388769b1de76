using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

public class BackoffTests
{
    /// <summary>
    /// Runs a script of steps on a back-off: 'f' a failure found, 's' a success, 'c' a cancelled plan; answers the
    /// wait planned after each failure and which steps were news.
    /// </summary>
    private static (List<float> Waits, string News) Run(Backoff backoff, string script)
    {
        var waits = new List<float>();
        var news = new System.Text.StringBuilder();
        float now = 100;
        foreach (char step in script)
        {
            switch (step)
            {
                case 'f':
                    bool first = backoff.Failed(now);
                    waits.Add(backoff.DueAt - now);
                    news.Append(first ? 'F' : '.');
                    break;
                case 's':
                    news.Append(backoff.Succeeded() ? 'S' : '.');
                    break;
                case 'c':
                    backoff.Cancel();
                    news.Append('.');
                    break;
            }
            now += 1000;
        }
        return (waits, news.ToString());
    }

    [Theory]
    // The waits double from the first up to the cap, and stay there.
    [InlineData(2f, 30f, "fffffff", new float[] { 2, 4, 8, 16, 30, 30, 30 }, "F......")]
    [InlineData(1f, 30f, "fffffff", new float[] { 1, 2, 4, 8, 16, 30, 30 }, "F......")]
    // A cap that is not a doubling of the first is still the longest wait.
    [InlineData(3f, 10f, "ffff", new float[] { 3, 6, 10, 10 }, "F...")]
    // A success starts over at the first wait; only a run's first failure and the success ending it are news.
    [InlineData(2f, 30f, "fffsffss", new float[] { 2, 4, 8, 2, 4 }, "F..SF.S.")]
    // A cancelled plan keeps the run: the next failure waits longer.
    [InlineData(2f, 30f, "fcfcf", new float[] { 2, 4, 8 }, "F....")]
    // A success with nothing failing is no news.
    [InlineData(1f, 1f, "sfff", new float[] { 1, 1, 1 }, ".F..")]
    public void The_waits_double_to_the_cap_and_a_success_resets_them(float first, float max, string script, float[] waits, string news)
    {
        var (got, told) = Run(new Backoff(first, max), script);
        Assert.Equal(waits, got);
        Assert.Equal(news, told);
    }

    [Fact]
    public void A_planned_attempt_is_due_once_at_its_time_and_a_cancel_or_success_drops_it()
    {
        var backoff = new Backoff(2, 30);
        Assert.False(backoff.Planned);
        Assert.False(backoff.Due(1000));              // nothing planned: never due
        Assert.Equal(2f, backoff.Delay);

        backoff.Failed(10);
        Assert.True(backoff.Planned);
        Assert.Equal(4f, backoff.WaitAfter(2));
        Assert.False(backoff.Due(11.9f));
        Assert.True(backoff.Due(12));
        Assert.False(backoff.Due(12));               // used up by the attempt
        Assert.False(backoff.Planned);
        Assert.True(backoff.Failing);

        backoff.Failed(20);
        Assert.Equal(24f, backoff.DueAt);
        backoff.Cancel();
        Assert.False(backoff.Due(100));
        Assert.Equal(2, backoff.Failures);

        backoff.Failed(30);
        backoff.Succeeded();
        Assert.False(backoff.Due(1000));
        Assert.Equal(2f, backoff.Delay);
        Assert.Equal("retrying in 2 s, then after pauses doubling up to 30 s", backoff.RetryingText);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(-1f, 30f)]
    [InlineData(5f, 2f)]
    [InlineData(float.NaN, 30f)]
    public void Waits_that_cannot_pace_anything_are_refused(float first, float max) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Backoff(first, max));

    [Fact]
    public void A_long_run_of_failures_stays_at_the_cap()
    {
        var backoff = new Backoff(0.5f, 60);
        for (int i = 0; i < 10_000; i++)
            backoff.Failed(i);
        Assert.Equal(60f, backoff.Delay);
        Assert.Equal(60f, backoff.WaitAfter(int.MaxValue));
    }
}
