/*
 * Checks how document fields holding enums, flags and arrays of numbers are read, and what is
 * reported when a value does not fit its type. Three of the tests pass a fragment of fields to
 * Read, which wraps it in a one-record document, and then check both the record and the collected
 * problems, because a bad value is reported and not thrown. The last test calls ValueCodec
 * directly and measures the bytes that one large read allocates.
 */
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public enum Small : byte { Zero, One, Two }

/// <summary>
/// The defined bits add up to 7, so 5 is Left and Top together, while 8 has a bit that no member
/// names.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

/// <summary>A record of enums and arrays of numbers, as data documents carry them.</summary>
[Serializable]
public class ValueRecord
{
    /// <summary>
    /// Starts at One and not at zero, so a rejected value that was stored as 0 would show.
    /// </summary>
    public Small small = Small.One;
    public Sides sides;
    public Mood mood;
    public int[] ints = Array.Empty<int>();
    public float[] floats = Array.Empty<float>();
    public List<int> list = new();
    public byte[] bytes = Array.Empty<byte>();
    public bool[] flags = Array.Empty<bool>();
    public long[] longs = Array.Empty<long>();
}

public class DocumentValueEdgeTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the assembly is allowed before a document names
    /// ValueRecord.
    /// </summary>
    public DocumentValueEdgeTests() => AuthoredTypes.Allow(typeof(ValueRecord).Assembly);

    /// <summary>
    /// The fragment is pasted between the braces of "fields", so it must be comma-separated members
    /// without outer braces. IsType fails on null, so callers get a record even when problems were
    /// reported.
    /// </summary>
    private static ValueRecord Read(string fields, out DocumentProblems problems) =>
        Assert.IsType<ValueRecord>(DocumentReader.ReadRecord(
            "{\"formatVersion\": 1, \"type\": \"Engine.Tests.Serialization.ValueRecord\", \"fields\": {" + fields + "}}", "values.asset", null, "", out problems));

    /// <summary>
    /// 300 and -1 do not fit a byte and an unchecked cast would turn them into 44 and 255; 7 fits
    /// but names no member.
    /// </summary>
    [Theory]
    [InlineData("\"small\": 300", "small")]
    [InlineData("\"small\": -1", "small")]
    [InlineData("\"small\": 7", "small")]
    [InlineData("\"mood\": 3", "mood")]
    [InlineData("\"mood\": 1.5", "mood")]
    [InlineData("\"sides\": 8", "sides")]
    public void AnEnumNumberOutsideItsTypeIsAReportedProblemNotAWrappedValue(string field, string name)
    {
        var record = Read(field, out var problems);
        Assert.Contains($"field '{name}'", Assert.Single(problems.Messages));
        Assert.Contains("is not a value of", problems.Messages[0]);
        // All three fields are compared, so the rejected one must keep its initial value and the
        // others must stay untouched.
        Assert.Equal((Small.One, Sides.None, Mood.Calm), (record.small, record.sides, record.mood));
    }

    [Fact]
    public void EnumNumbersOfTheTypeAndFlagCombinationsStillRead()
    {
        var record = Read("\"small\": 2, \"sides\": 5, \"mood\": 5", out var problems);
        Assert.False(problems.Any, string.Join("\n", problems.Messages));
        Assert.Equal((Small.Two, Sides.Left | Sides.Top, Mood.Angry), (record.small, record.sides, record.mood));
    }

    [Fact]
    public void ArraysOfNumbersReadEveryElementAndReportTheBadOnesByPlace()
    {
        var record = Read("""
            "ints": [1, -2, 3000000000, "x"], "floats": [0.5, "NaN", true], "list": [4, 5],
            "bytes": [0, 255, 256], "flags": [true, false, 1], "longs": [1099511627776]
            """, out var problems);
        // A bad element leaves 0 in its place, so later elements keep their index. 3000000000 is
        // above the int maximum of 2147483647.
        Assert.Equal([1, -2, 0, 0], record.ints);
        Assert.Equal(0.5f, record.floats[0]);
        Assert.True(float.IsNaN(record.floats[1]));
        Assert.Equal([4, 5], record.list);
        Assert.Equal([0, 255, 0], record.bytes);
        Assert.Equal([true, false, false], record.flags);
        Assert.Equal([1L << 40], record.longs);
        // Cuts each message from just after "field '" (7 characters) to the next colon, which
        // leaves the closing quote before the index, as in ints'[2].
        Assert.Equal(["ints'[2]", "ints'[3]", "floats'[2]", "bytes'[2]", "flags'[2]"],
            problems.Messages.Select(m => m[(m.IndexOf("field '") + 7)..m.IndexOf(':', m.IndexOf("field '"))]).ToArray());
    }

    [Theory]
    [InlineData(typeof(int[]))]
    [InlineData(typeof(List<int>))]
    [InlineData(typeof(float[]))]
    public void ALargeArrayOfNumbersIsReadWithoutAnAllocationPerElement(Type type)
    {
        const int count = 200_000;
        using var json = System.Text.Json.JsonDocument.Parse("[" + string.Join(",", Enumerable.Range(0, count)) + "]");
        var codec = new ValueCodec(new DocumentProblems("big.asset"), null, "");
        // An unmeasured read comes first, so that one-time costs such as JIT compilation stay out
        // of the count.
        Assert.True(codec.TryRead(json.RootElement, type, "warm", 0, out _));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(codec.TryRead(json.RootElement, type, "big", 0, out var value));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The IList cast serves arrays and lists alike; it boxes one element, but only after the
        // measurement. The limit below is 2,400,000 bytes, and boxes alone would need 4,800,000.
        Assert.Equal(count - 1, Convert.ToInt32(((System.Collections.IList)value!)[count - 1]));
        // The values themselves take 4 bytes each and a growing list up to twice that; a box per element would add 24 each.
        Assert.True(allocated < count * 4L * 3, $"{allocated} bytes allocated for {count} numbers (a boxed int alone takes 24)");
    }
}
