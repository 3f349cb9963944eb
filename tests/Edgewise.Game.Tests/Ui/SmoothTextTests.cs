/*
 * Tests the label that counts towards its value, the number shortening it can use, and the memory
 * spent per frame. SmoothTextTests loads a scene of differently set up labels; a test calls
 * SetValue, with true for a hard set and false for a counted change, and then steps the host,
 * since the shown text is updated on a frame. TextBuilds and the thread's allocation counter show
 * whether work was avoided. SteadyFrameAllocationTests applies the same kind of measurement to a
 * whole level.
 */
using System.Globalization;
using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Edgewise.Game.Tests.Progress;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Ui;

public sealed class NumberConverterTests
{
    /// <summary>
    /// Below 1000 the number is rounded to a whole, with no suffix, so 999.6 reads 1000 and not 1k.
    /// From 1000 up it is scaled down and cut, not rounded, to three digits, and zeros at the end
    /// are dropped: 1005 is 1.005, cut to 1.00 and shown as 1k, while 1999 is cut to 1.99k.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(2.5f, "2")]
    [InlineData(999f, "999")]
    [InlineData(999.6f, "1000")]
    [InlineData(1000f, "1k")]
    [InlineData(1005f, "1k")]
    [InlineData(1050f, "1.05k")]
    [InlineData(1234f, "1.23k")]
    [InlineData(1999f, "1.99k")]
    [InlineData(12345f, "12.3k")]
    [InlineData(123456f, "123k")]
    [InlineData(999999f, "999k")]
    [InlineData(1500000f, "1.5M")]
    [InlineData(1234567f, "1.23M")]
    [InlineData(1234567890f, "1.23G")]
    public void Numbers_shorten_to_three_truncated_digits_and_a_suffix(float number, string text)
    {
        Assert.Equal(text, SmoothText.NumberConverter.Convert(number));
    }

    [Fact]
    public void The_point_is_the_separator_whatever_the_machine_language()
    {
        var before = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // The separator and the sign are both changed, so that either one taken from the current
        // culture would show in the text.
        comma.NumberFormat.NegativeSign = "~";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("1.05k", SmoothText.NumberConverter.Convert(1050f));
            // A negative number keeps one digit fewer here: 1234 gives 1.23k, but -1234 gives
            // -1.2k.
            Assert.Equal("-1.2k", SmoothText.NumberConverter.Convert(-1234f));
            Assert.Equal("-2", SmoothText.NumberConverter.Convert(-2.5f));
        }
        finally
        {
            // The culture belongs to the running thread, which later tests may share, so it is put
            // back even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }
}

public sealed class SmoothTextTests : ProgressTestBase
{
    public SmoothTextTests()
    {
        Host.LoadSceneFile("scenes/labels.scene.json");
        Host.FrameTime = 0.125f; // exact in binary, so the counting can be checked to the last digit
        Host.Step();
    }

    private SmoothText Label(string name) => Host.Get<SmoothText>(name);

    [Fact]
    public void A_hard_set_shows_at_once_and_never_counts()
    {
        var label = Label("Plain");
        label.SetValue(70f, true);
        var shown = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            Host.Step();
            shown.Add(label.Shown);
        }
        Assert.All(shown, s => Assert.Equal("70", s));
        // Zero means that no change is under way; the field also returns to zero when a count
        // lands on its target.
        Assert.Equal(0f, label.changePerSecond[0]);
    }

    [Fact]
    public void A_change_runs_linearly_and_lands_exactly_on_its_target()
    {
        var label = Label("Plain");
        label.SetValue(100f, false);
        // Each frame adds 100 * 0.125 / 0.5 = 25, so two frames give exactly 50.
        Host.Step(2); // 0.25 s of 0.5
        Assert.Equal(50f, label.currentValue[0]);
        Assert.Equal("50", Host.Get<Text>("Plain").Shown.ToString()); // what the interface draws
        Host.Step(2); // the frame that reaches 0.5 s
        Assert.Equal(100f, label.currentValue[0]);
        Assert.Equal(0f, label.changePerSecond[0]);
        Assert.Equal("100", label.Shown);
    }

    [Fact]
    public void A_new_value_during_a_change_starts_a_fresh_change_from_what_is_shown()
    {
        var label = Label("Plain");
        label.SetValue(100f, false);
        Host.Step(2);
        label.SetValue(0f, false); // from 50, a fresh 0.5 s
        // The field holds the whole distance of the change, 0 - 50, and not a rate, which would be
        // -100 per second here. Two frames later half of that distance is done, which leaves 25.
        Assert.Equal(-50f, label.changePerSecond[0]);
        Host.Step(2);
        Assert.Equal(25f, label.currentValue[0]);
        Host.Step(2);
        Assert.Equal("0", label.Shown);
    }

    /// <summary>
    /// The step is the whole change times the frame time, then divided by the change time. Scaling the frame
    /// time by the change time first rounds differently in single precision, and near a half that flips the
    /// shown number: 9 over 0.3 s after one frame of 0.05 s is 1.5 exactly, which shows as 2, not 1.
    /// </summary>
    [Theory]
    [InlineData(9f, 0.05f, "2")]
    [InlineData(21f, 0.05f, "4")]
    [InlineData(33f, 0.25f, "27")]
    public void One_frame_advances_by_the_change_times_the_frame_time_over_the_change_time(float target, float frame, string text)
    {
        // In the third row, 33 * 0.25 / 0.3 is 27.5 on paper, which would round to the even 28.
        // The nearest single-precision value to 0.3 is slightly larger, so the quotient falls just
        // under 27.5 and shows as 27. In the second row, 21 * 0.05 / 0.3 comes to 3.5 and shows as
        // 4.
        var label = Label("Third");
        label.SetValue(target, false);
        Host.FrameTime = frame;
        Host.Step();
        Assert.Equal(text, label.Shown);
    }

    [Theory]
    [InlineData("Instant")]
    [InlineData("Negative")]
    public void A_change_time_of_zero_or_less_completes_at_the_next_frame(string name)
    {
        var label = Label(name);
        label.SetValue(321f, false);
        // After one frame the elapsed time is already past a change time of zero or less, so the
        // label takes the target itself, whatever a division by that time would give.
        Host.Step();
        Assert.Equal("321", label.Shown);
        Assert.Equal(0f, label.changePerSecond[0]);
    }

    [Fact]
    public void Counting_down_stops_exactly_on_the_target_and_never_shows_below_it()
    {
        var label = Label("Plain");
        label.SetValue(100f, true);
        Host.Step();
        label.SetValue(40f, false);
        Host.FrameTime = 0.07f; // uneven frames overshoot the target on the last one
        var shown = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // Eight frames make 0.56 s; a count left to run on would then be at 100 - 60 * 0.56 /
            // 0.5 = 32.8, below the target.
            Host.Step();
            shown.Add(int.Parse(label.Shown, CultureInfo.InvariantCulture));
        }
        Assert.All(shown, v => Assert.InRange(v, 40, 100));
        Assert.Equal(40, shown[^1]);
        Assert.Equal(40f, label.currentValue[0]);
    }

    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(-2.5f, "-2")]
    [InlineData(-3.5f, "-4")]
    [InlineData(1234567f, "1234567")]
    public void Plain_labels_round_halves_to_even(float value, string text)
    {
        var label = Label("Plain");
        label.SetValue(value, true);
        Host.Step();
        Assert.Equal(text, label.Shown);
    }

    [Fact]
    public void A_template_of_two_items_takes_two_values_and_ignores_the_rest()
    {
        var pair = Label("Pair");
        Assert.Equal(2, pair.formatLength);
        Assert.Equal(1, Label("Plain").formatLength);
        // The template has items for two values, so the 9 is dropped and not even stored.
        pair.SetValue(false, 3f, 7f, 9f);
        Host.Step(4);
        Assert.Equal("3/7", pair.Shown);
        Assert.Equal(2, pair.currentValue.Count);

        pair.SetValue(true, 5f); // items beyond the given values keep theirs
        Host.Step();
        Assert.Equal("5/7", pair.Shown);
    }

    [Fact]
    public void A_value_set_while_the_label_is_hidden_or_disabled_is_lost()
    {
        var label = Label("Plain");
        label.SetValue(12f, true);
        Host.Step();
        // Both ways of being off are tried, and both forms of SetValue; each call must fall inside
        // an off period. The five frames at the end give a value that had been kept after all the
        // time to show.
        label.SceneObject.SetActive(false);
        label.SetValue(99f, true);
        label.SceneObject.SetActive(true);
        label.Enabled = false;
        label.SetValue(98f, false);
        label.SetValue(false, 97f);
        label.Enabled = true;
        Host.Step(5);
        Assert.Equal("12", label.Shown);
    }

    [Fact]
    public void A_label_builds_a_new_string_only_when_its_text_would_read_differently()
    {
        var plain = Label("Plain");
        var shortened = Label("Short");
        plain.SetValue(10f, true);
        shortened.SetValue(1000f, true);
        Host.Step();
        // The counts are taken once the first texts exist, so the checks below see only what is
        // built from here on.
        int plainBuilds = plain.TextBuilds, shortBuilds = shortened.TextBuilds;

        Host.Step(20); // at rest
        Assert.Equal(plainBuilds, plain.TextBuilds);
        Assert.Equal(shortBuilds, shortened.TextBuilds);

        // Counting 1000 -> 1009 reads "1k" all the way: no new text.
        shortened.SetValue(1009f, false);
        Host.Step(6);
        Assert.Equal("1k", shortened.Shown);
        Assert.Equal(shortBuilds, shortened.TextBuilds);

        plain.SetValue(10.4f, true); // still reads "10"
        Host.Step();
        Assert.Equal(plainBuilds, plain.TextBuilds);
        plain.SetValue(11f, true);
        Host.Step();
        Assert.Equal(plainBuilds + 1, plain.TextBuilds);
        Assert.Equal("11", plain.Shown);
    }

    [Theory]
    [InlineData("Plain", 10f, "10")]
    [InlineData("Short", 1234f, "1.23k")]
    public void Text_written_into_a_resting_label_is_put_back_on_the_next_frame_from_the_kept_characters(string name, float value, string shown)
    {
        var label = Label(name);
        label.SetValue(value, true);
        Host.Step(3); // at rest
        var display = label.SceneObject.GetComponent<Text>()!;
        int builds = label.TextBuilds;

        // The label's value has not changed, yet the next frame must replace this foreign text.
        // The unchanged build count shows that the label hands over the characters it already
        // holds and does not format the number again.
        display.text = "99999";
        Host.Step();
        Assert.True(display.ShowsChars);
        Assert.Equal(shown, display.Shown.ToString());
        Assert.Equal(builds, label.TextBuilds);

        // Still at rest, still put back every frame, and never made again.
        for (int i = 0; i < 3; i++)
        {
            display.text = "";
            Host.Step();
            Assert.True(display.ShowsChars);
            Assert.Equal(shown, display.Shown.ToString());
        }
        Assert.Equal(builds, label.TextBuilds);
        Assert.Equal(shown, display.Value);
    }

    // Each number a label counts through used to be a new string (and a new formatted one for a template).
    [Theory]
    [InlineData("Plain", 0f, 5000f, "5000")]
    [InlineData("Short", 900f, 2500000f, "2.5M")]
    [InlineData("Pair", 0f, 900f, "900/0")]
    public void A_counting_label_writes_every_number_it_passes_without_allocating(string name, float from, float to, string last)
    {
        var label = Label(name);
        Host.FrameTime = 1f / 200f; // a hundred frames to a change, most of them a new number
        label.SetValue(from, true);
        label.SetValue(to, false);
        Host.Step(3); // the first frames of the change take the first calls
        int builds = label.TextBuilds;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These are frames 4 to 43 of the hundred, so the label is counting throughout the
        // measurement.
        Host.Step(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A label standing still would allocate nothing as well, so the test first makes sure that
        // more than ten texts were made.
        Assert.True(label.TextBuilds > builds + 10, $"the label made its text {label.TextBuilds - builds} times");
        Assert.True(allocated == 0, $"counting allocated {allocated} bytes");
        Host.Step(100);
        Assert.Equal(last, label.Shown);
    }

    // The shop's sharpness label takes two numbers at every coin; the params form made an array for them each time.
    [Fact]
    public void Two_values_set_without_an_array_count_like_the_params_form_and_allocate_nothing()
    {
        var pair = Label("Pair");
        // This call already goes through the two-value form once, so the cost of a first call
        // falls before the measurement.
        pair.SetValue(true, 3f, 7f);
        Host.Step();
        Assert.Equal("3/7", pair.Shown);

        long before = GC.GetAllocatedBytesForCurrentThread();
        pair.SetValue(false, 5f, 9f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Host.Step(10);

        Assert.Equal(0, allocated);
        Assert.Equal("5/9", pair.Shown);
        var plain = Label("Plain"); // one item: the second value is left out, as the params form leaves it
        plain.SetValue(true, 4f, 8f);
        Host.Step();
        Assert.Equal("4", plain.Shown);
    }

    // The label writes its template piece by piece; what it shows must be what the framework's formatting gives.
    [Theory]
    [InlineData("Level {0}", 12f, 3f)]
    [InlineData("{0}/{1}", 7f, 12f)]
    [InlineData("{0}%", 99.5f, 0f)]
    [InlineData("+{0}", 1234f, 0f)]
    [InlineData("Sharpness {0}  Knife {1}", 3f, 14f)]
    [InlineData("{{{0}}} {1}{0}", 5f, -8f)]
    [InlineData("{1} before {0}", 1f, 2f)]
    [InlineData("{0,6}|{1,-4}|", 42f, 7f)]
    [InlineData("{0:D5}", 42f, 0f)]
    public void A_template_shows_what_the_framework_formatting_gives(string template, float first, float second)
    {
        foreach (bool shorten in new[] { false, true })
        {
            var obj = Engine.Scenes.SceneObject.Create("Label");
            // The object stays inactive until the template and the conversion flag are set, so the
            // label wakes with them in place.
            obj.SetActive(false);
            obj.AddComponent<Text>();
            var label = obj.AddComponent<SmoothText>();
            label.textTemplate = template;
            label.needNumberConvert = shorten;
            obj.SetActive(true);
            // Times 1000, so that the shortened pass gets a suffix: 42 becomes 42000, shown as
            // 42k.
            label.SetValue(true, first * 1000f, second * 1000f);
            Host.Step();

            Func<float, string> item = shorten ? SmoothText.NumberConverter.Convert : SmoothText.Whole;
            // The items are finished strings: {0,6} still pads them, while the number format D5
            // has no effect on a string, so 42000 stays as it is.
            var items = new object[] { item(first * 1000f), item(second * 1000f) };
            string expected = string.Format(CultureInfo.InvariantCulture, template, items);
            Assert.Equal(expected, label.Shown);
            Assert.Equal(expected, obj.GetComponent<Text>()!.Shown.ToString());
        }
    }

    [Fact]
    public void A_label_without_a_text_display_is_a_content_error_naming_the_file()
    {
        // The error comes from loading itself, with no frame run after it.
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile("scenes/no-text.scene.json"));
        Assert.Contains("scenes/no-text.scene.json", e.Message);
        Assert.Contains("SmoothText needs a Text", e.Message);
    }

    [Fact]
    public void Converted_labels_show_the_short_form()
    {
        var label = Label("Short");
        label.SetValue(12345f, true);
        Host.Step();
        Assert.Equal("12.3k", label.Shown);
    }
}

public sealed class SteadyFrameAllocationTests : ProgressTestBase
{
    /// <summary>
    /// The division is of whole numbers: the result is zero while the total stays under one byte a
    /// frame, so 599 bytes over 600 frames count as none. The warm-up keeps the cost of first calls
    /// out.
    /// </summary>
    private long BytesPerFrame(int frames = 600)
    {
        Host.Step(30); // warm-up
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    [Fact]
    public void A_level_at_rest_and_a_measured_level_allocate_nothing_per_frame()
    {
        var record = Edgewise.Game.Progress.SaveLoadManager.data;
        record.currency = 1234;
        Edgewise.Game.Progress.SaveLoadManager.SaveGeneralData(record);
        Host.Start(0);
        Host.Step(2);
        Assert.Equal(0, BytesPerFrame());

        Edgewise.Game.Progress.LevelController.instance!.TryStart(); // frame-rate measurement runs from here
        // The longer run covers what TryStart sets going; the helper steps another 30 frames
        // before it begins to count.
        Assert.Equal(0, BytesPerFrame(3000));
    }
}
