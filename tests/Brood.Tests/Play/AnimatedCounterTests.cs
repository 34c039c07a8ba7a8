/*
 * Checks that AnimatedCounter walks a label from its old number to the new one instead of jumping.
 * The test changes the label's text, then steps the host and collects each new count, along with
 * how often the start and end events fire.
 */
using Brood.Play;
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Brood.Tests.Play;

public class AnimatedCounterTests
{
    /// <summary>
    /// With a delta of 10, 100 to 150 goes by tens up to 140 and by ones over the last 10; 97 is
    /// nearer than one delta, so it is all ones.
    /// </summary>
    [Theory]
    [InlineData(150, new[] { 110, 120, 130, 140, 141, 142, 143, 144, 145, 146, 147, 148, 149, 150 })]
    [InlineData(97, new[] { 99, 98, 97 })]
    [InlineData(100, new int[0])]
    public void A_changed_label_counts_in_steps_then_one_by_one(int newValue, int[] shown)
    {
        using var host = new HeadlessHost(0.02); // one physics step a frame
        Text? label = null;
        AnimatedCounter? counter = null;
        host.LoadScene("Counter", _ =>
        {
            var go = new GameObject("Coins");
            label = go.AddComponent<Text>();
            label.text = "100";
            counter = go.AddComponent<AnimatedCounter>();
            counter.text = label;
        });
        host.Step();
        int started = 0, reached = 0;
        counter!.OnStartCounter.AddListener(() => started++);
        counter.OnTextUpdated.AddListener(() => reached++);
        Assert.Equal(10, counter.delta);

        label!.text = newValue.ToString();
        var seen = new List<int>();
        // Thirty steps outlast the longest row, which has 14 values.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            if (seen.Count == 0 || seen[^1] != counter.count) seen.Add(counter.count);
            Assert.Equal(counter.count.ToString(), label.text);
        }

        Assert.Equal(shown, seen.Where(v => v != 100));
        Assert.Equal(shown.Length > 0 ? 1 : 0, started);
        Assert.Equal(shown.Length > 0 ? 1 : 0, reached);
        Assert.True(counter.textIsUpdated);
    }
}
