/*
 * Checks how JsonReader turns JSON text into records, going from good input to bad. The nested
 * record types carry deliberate non-zero defaults, so a test can tell a value that was written
 * from one that was left alone. Each test passes literal JSON to fromJson or fill and then
 * inspects the returned record, or catches a JsonFormatException and compares its path and
 * message. Paths start at "$" for the root and add ".name" or "[index]" for every level below it.
 */
namespace PowderRun.Tests.Platform.Net;

public class JsonTests
{
    // shaped like the ranking service's answer
    public sealed class Ranking
    {
        public int time;
        public int start;
        /// <summary>
        /// The default is 1 rather than 0, so a test that leaves out the key can see that the
        /// reader did not reset the field.
        /// </summary>
        public int step = 1;
        public float[]? data;
    }

    public sealed class Point { public float x, y; }

    public enum Kind { Forest, Desert }

    public sealed class Everything
    {
        public string name = "unset";
        public bool on;
        public long big;
        public double precise;
        public byte small;
        /// <summary>
        /// Starts non-null so that an explicit null in the JSON has something to overwrite; with a
        /// null default the assertion would pass even if the key were skipped.
        /// </summary>
        public int? maybe = 4;
        public Kind kind;
        /// <summary>
        /// The 9 shows whether a list is replaced or appended to: reading [1,2,3] must give three
        /// elements, not four.
        /// </summary>
        public List<int> counts = new() { 9 };
        public Point origin = new() { x = -1, y = -2 };
        public Point? other;
        public Point[] path = [];
        public Dictionary<string, int>? table;
        #pragma warning disable IDE1006 // a capitalised member: the reader matches names as written
        public string Title { get; set; } = "t";
        #pragma warning restore IDE1006
        public int initOnly { get; init; }
        /// <summary>
        /// It has no setter, so the 99 in the JSON must be passed over without an error and the 5
        /// must remain.
        /// </summary>
        public int readOnly { get; } = 5;
    }

    [Fact]
    public void RankingAnswerFillsItsRecord()
    {
        var r = JsonReader.fromJson<Ranking>("{\"start\":0,\"step\":500,\"data\":[3,5,2]}");
        Assert.Equal(0, r.time);
        Assert.Equal(0, r.start);
        Assert.Equal(500, r.step);
        Assert.Equal(new[] { 3f, 5f, 2f }, r.data);
    }

    [Fact]
    public void AbsentKeysKeepTheDefaultsAndUnknownKeysAreIgnored()
    {
        // Called without a target, fill creates the record itself. The unknown key holds an object
        // with an array inside, so skipping it means stepping over a whole nested value and not
        // just one token.
        var r = JsonReader.fill<Ranking>("{\"time\":17,\"extra\":{\"deep\":[1,2]}}");
        Assert.Equal(17, r.time);
        Assert.Equal(1, r.step);
        Assert.Null(r.data);
        var e = JsonReader.fromJson<Everything>("{}");
        Assert.Equal("unset", e.name);
        Assert.Equal(new List<int> { 9 }, e.counts);
        Assert.Equal(-1f, e.origin.x);
    }

    [Fact]
    public void NestedObjectsArraysListsAndPropertiesAreFilled()
    {
        // One text covers many member kinds at once. The origin object gives only y, which shows
        // that nested records are filled in place, while "maybe":null shows that null is written
        // to a nullable field.
        var e = JsonReader.fromJson<Everything>("""
            {"name":"run","on":true,"big":9007199254740993,"precise":0.1,"small":255,"maybe":null,
             "kind":"desert","counts":[1,2,3],"origin":{"y":7},"other":{"x":1.5,"y":2.5},
             "path":[{"x":1},{"y":2}],"table":{"a":1,"b":2},"Title":"hello","initOnly":3,"readOnly":99}
            """);
        Assert.Equal("run", e.name);
        Assert.True(e.on);
        Assert.Equal(9007199254740993L, e.big); // beyond a double's exact integers
        Assert.Equal(0.1, e.precise);
        Assert.Equal(255, e.small);
        Assert.Null(e.maybe);
        // The JSON says "desert" in lower case, so enum names match without regard to case.
        Assert.Equal(Kind.Desert, e.kind);
        Assert.Equal(new List<int> { 1, 2, 3 }, e.counts);
        Assert.Equal(-1f, e.origin.x); // the record's own nested default survives an absent key
        Assert.Equal(7f, e.origin.y);
        Assert.Equal(1.5f, e.other!.x);
        Assert.Equal(2, e.path.Length);
        Assert.Equal(2f, e.path[1].y);
        Assert.Equal(2, e.table!["b"]);
        Assert.Equal("hello", e.Title);
        Assert.Equal(3, e.initOnly);
        Assert.Equal(5, e.readOnly);
    }

    /// <summary>
    /// In the second row both spellings are present and the exact one decides the result. In the
    /// third row "title" differs from Title only in case and has nothing to do with name, which
    /// therefore keeps its default.
    /// </summary>
    [Theory]
    [InlineData("{\"NAME\":\"upper\"}", "upper")]
    [InlineData("{\"Name\":\"first\",\"name\":\"exact\"}", "exact")]
    [InlineData("{\"title\":\"x\"}", "unset")]
    public void NamesMatchExactlyFirstThenIgnoringCase(string json, string expectedName)
    {
        var e = JsonReader.fromJson<Everything>(json);
        Assert.Equal(expectedName, e.name);
    }

    /// <summary>
    /// Truncation goes toward zero, so -2.9 gives -2 where rounding down would give -3. The null
    /// row cannot tell a skipped field from a zeroed one, as the default of time is 0 as well.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":2.9}", 2)]
    [InlineData("{\"time\":-2.9}", -2)]
    [InlineData("{\"time\":1e3}", 1000)]
    [InlineData("{\"time\":null}", 0)]
    public void NumbersConvertToIntegerFieldsByTruncation(string json, int expected)
    {
        Assert.Equal(expected, JsonReader.fromJson<Ranking>(json).time);
    }

    /// <summary>
    /// 3000000000 exceeds int's largest value, 2147483647, and 1e400 exceeds even a double; both
    /// must be reported and not wrapped or turned into infinity. Array indexes in a path count from
    /// zero, so the bad second element is $.data[1].
    /// </summary>
    [Theory]
    [InlineData("{\"time\":\"12\"}", "$.time", "expected a number, found a string")]
    [InlineData("{\"time\":3000000000}", "$.time", "out of range")]
    [InlineData("{\"time\":1e400}", "$.time", "out of range")]
    [InlineData("{\"data\":5}", "$.data", "expected an array, found a number")]
    [InlineData("{\"data\":[1,\"two\",3]}", "$.data[1]", "expected a number")]
    [InlineData("{\"data\":{\"a\":1}}", "$.data", "found an object")]
    public void WrongKindsNameTheirPlace(string json, string path, string message)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonReader.fromJson<Ranking>(json));
        Assert.Equal(path, e.path);
        Assert.Contains(message, e.Message);
        Assert.StartsWith(path, e.Message);
    }

    /// <summary>
    /// The values 256 and -1 lie just outside a byte's range of 0 to 255. No loose conversion is
    /// made either: 1 is not true, and 5 is not the text "5".
    /// </summary>
    [Theory]
    [InlineData("{\"small\":256}", "$.small")]
    [InlineData("{\"small\":-1}", "$.small")]
    [InlineData("{\"kind\":\"swamp\"}", "$.kind")]
    [InlineData("{\"origin\":[1,2]}", "$.origin")]
    [InlineData("{\"on\":1}", "$.on")]
    [InlineData("{\"name\":5}", "$.name")]
    [InlineData("{\"path\":[{\"x\":\"left\"}]}", "$.path[0].x")]
    public void WrongKindsInOtherFieldsAreReported(string json, string path)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonReader.fromJson<Everything>(json));
        Assert.Equal(path, e.path);
    }

    // JSON may escape half a surrogate pair: valid JSON, but no text; the reader's own error, with the place
    [Theory]
    [InlineData("{\"\\udc00\":0}", "$")]                         // a key the record does not have
    [InlineData("{\"name\":\"\\ude00\"}", "$.name")]
    [InlineData("{\"name\":\"ok \\ud800 then\"}", "$.name")]
    [InlineData("{\"kind\":\"\\udc00\"}", "$.kind")]               // an enum's name
    [InlineData("{\"table\":{\"\\ud800\":1}}", "$.table")]        // a map's key
    [InlineData("{\"origin\":{\"\\udfff\":1}}", "$.origin")]      // a nested record's unknown key
    [InlineData("{\"path\":[{\"x\":1},{\"\\udc00\":2}]}", "$.path[1]")]
    public void ALoneSurrogateIsTheReadersErrorNamingThePlace(string json, string path)
    {
        // The doubled backslash in the rows leaves the escape to the JSON reader. When the bad
        // text is a key, the path stops at the object holding it, because the key itself cannot be
        // named: a bad key inside path[1] is reported as $.path[1].
        var e = Assert.Throws<JsonFormatException>(() => JsonReader.fromJson<Everything>(json));
        Assert.Equal(path, e.path);
        Assert.Contains("surrogate", e.Message);
    }

    [Fact]
    public void AWholeSurrogatePairIsText()
    {
        // The two escapes combine to one code point: 0x10000 + 0x3D * 0x400 + 0x200 = 0x1F600.
        Assert.Equal("snow \U0001F600", JsonReader.fromJson<Everything>("{\"name\":\"snow \\ud83d\\ude00\"}").name);
    }

    /// <summary>
    /// The last two rows are valid JSON, but a record can only be filled from an object, so they
    /// must fail with the same exception type as broken text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"start\":0,")]
    [InlineData("{\"start\":0,}")]
    [InlineData("{start:0}")]
    [InlineData("[1,2,3]")]
    [InlineData("42")]
    public void MalformedOrNonObjectTextThrowsOurException(string json)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonReader.fromJson<Ranking>(json));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void MalformedTextSaysWhere()
    {
        // The stray x stands after two line breaks, so the reported line number counts from one.
        var e = Assert.Throws<JsonFormatException>(() => JsonReader.fromJson<Ranking>("{\n  \"start\": 0,\n  \"step\": x\n}"));
        Assert.StartsWith("malformed JSON at line 3", e.Message);
    }

    [Fact]
    public void FillingAnExistingRecordKeepsItsOtherValues()
    {
        var r = new Ranking { time = 5, step = 10 };
        // The target is changed in place and the same instance is returned, so callers may use
        // either reference.
        var same = JsonReader.fill("{\"step\":20}", r);
        Assert.Same(r, same);
        Assert.Equal(5, r.time);
        Assert.Equal(20, r.step);
    }
}
