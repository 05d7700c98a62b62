/*
 * Checks a strict JSON reader that fills the public fields of a plain class and answers null for
 * whatever it refuses, instead of throwing. There are two entrances, FromJson for strings and
 * FromJsonUtf8 for raw bodies, and the tables of accepted and refused documents are run through
 * both so that they stay in agreement. Broken UTF-8 can be expressed only as bytes, so it has a
 * table and a helper of its own.
 */
using System.Text;

namespace Wheelhouse.Engine.Tests;

public class JsonFieldsTests
{
    /// <summary>
    /// Several defaults differ from the type's own zero value, so a field that was reset can be
    /// told from one that was left alone. The internal field must never be filled.
    /// </summary>
    public sealed class Message
    {
        public bool showPromo;
        public int msgIndex;
        public string link = "default link";
        public string btnTextEN = "";
        public float scale = 1f;
        public bool isButton = true;
        internal string hidden = "kept";
    }

    [Fact]
    public void Members_fill_the_public_fields_of_the_same_name()
    {
        var m = JsonFields.FromJson<Message>(
            "{\"showPromo\":true,\"msgIndex\":7,\"link\":\"https://example.com\",\"btnTextEN\":\"Open\",\"scale\":0.5,\"isButton\":false}");
        Assert.NotNull(m);
        Assert.True(m.showPromo);
        Assert.Equal(7, m.msgIndex);
        Assert.Equal("https://example.com", m.link);
        Assert.Equal("Open", m.btnTextEN);
        Assert.Equal(0.5f, m.scale);
        Assert.False(m.isButton);
    }

    /// <summary>
    /// Names match by exact case: "MsgIndex":99 does not overwrite the 3. A member without a field
    /// is skipped whole, however deeply it nests, and "hidden" counts as unknown because its field
    /// is not public.
    /// </summary>
    [Fact]
    public void Absent_members_keep_the_defaults_and_unknown_ones_are_ignored()
    {
        var m = JsonFields.FromJson<Message>(
            "{\"msgIndex\":3,\"unknown\":{\"deep\":[1,2,{\"x\":null}]},\"MsgIndex\":99,\"hidden\":\"changed\",\"extra\":\"x\"}");
        Assert.NotNull(m);
        Assert.Equal(3, m.msgIndex);
        Assert.False(m.showPromo);
        Assert.Equal("default link", m.link);
        Assert.True(m.isButton);
        Assert.Equal("kept", m.hidden);
    }

    [Fact]
    public void An_empty_object_is_a_record_of_defaults()
    {
        // One byte order mark at the very start is allowed, and so is whitespace inside and after
        // the object.
        var m = JsonFields.FromJson<Message>("\uFEFF{ } ");
        Assert.NotNull(m);
        Assert.Equal(0, m.msgIndex);
    }

    /// <summary>
    /// The root must be an object, and values are never converted: "5" and 1.5 are no int, 1 and
    /// "true" are no bool, and 99999999999 is beyond int's 2147483647. One wrong member refuses the
    /// whole document rather than leaving that field at its default.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("[{\"msgIndex\":1}]")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    [InlineData("{")]
    [InlineData("{\"msgIndex\":1")]
    [InlineData("<html>404</html>")]
    [InlineData("{\"msgIndex\":\"5\"}")]
    [InlineData("{\"msgIndex\":1.5}")]
    [InlineData("{\"msgIndex\":99999999999}")]
    [InlineData("{\"showPromo\":1}")]
    [InlineData("{\"showPromo\":\"true\"}")]
    [InlineData("{\"link\":5}")]
    [InlineData("{\"link\":{\"a\":1}}")]
    [InlineData("{\"msgIndex\":1} trailing")]
    public void Unreadable_documents_and_wrong_shapes_give_null(string? json)
        => Assert.Null(JsonFields.FromJson<Message>(json));

    /// <summary>
    /// Guards against too much strictness. Numbers and nested values also sit in the unknown member
    /// "x", so skipped content has to be parsed as correctly as content that is read.
    /// </summary>
    public static TheoryData<string, string> StrictDocuments => new()
    {
        { "whitespace of every JSON kind around", " \t\r\n{\"msgIndex\":5} \t\r\n" },
        { "escapes", "{\"link\":\"a\\\"b\\\\c\\/d\\b\\f\\n\\r\\t\\u00e9\\ud83d\\ude97\"}" },
        { "raw non-ASCII text", "{\"link\":\"çğıİöşü \U0001F697\"}" },
        { "numbers in every allowed form", "{\"msgIndex\":-0,\"scale\":-1.5E-3,\"x\":[0,1e2,1E+2,0.5,-12]}" },
        { "nested values", "{\"x\":{\"y\":[true,false,null,{},[]]},\"msgIndex\":5}" },
    };

    [Theory]
    [MemberData(nameof(StrictDocuments))]
    public void Strict_documents_are_read(string label, string json)
    {
        Assert.True(JsonFields.FromJson<Message>(json) is not null, label);
        Assert.True(JsonFields.FromJsonUtf8<Message>(Encoding.UTF8.GetBytes(json)) is not null, label);
    }

    /// <summary>
    /// Each row holds one departure from the JSON grammar that a lenient parser might accept. Only
    /// space, tab, carriage return and line feed count as whitespace, so the no-break space, form
    /// feed and line separator are refused. Mind the C# escapes: "\t" puts a real tab into the
    /// document, which a JSON string may not hold, while "\\t" would write the permitted escape.
    /// </summary>
    public static TheoryData<string, string> LooseDocuments => new()
    {
        { "trailing comma in an object", "{\"msgIndex\":1,}" },
        { "trailing comma in an array", "{\"x\":[1,2,],\"msgIndex\":1}" },
        { "block comment", "{/* note */\"msgIndex\":1}" },
        { "line comment after", "{\"msgIndex\":1}// note" },
        { "hash comment", "{\"msgIndex\":1 # note\n}" },
        { "single-quoted name", "{'msgIndex':1}" },
        { "single-quoted string", "{\"link\":'x'}" },
        { "bare name", "{msgIndex:1}" },
        { "leading zero", "{\"msgIndex\":01}" },
        { "NaN", "{\"scale\":NaN}" },
        { "Infinity", "{\"scale\":-Infinity}" },
        { "leading plus", "{\"msgIndex\":+1}" },
        { "bare fraction", "{\"scale\":.5}" },
        { "dangling point", "{\"scale\":1.}" },
        { "hexadecimal", "{\"msgIndex\":0x10}" },
        { "raw control character in a string", "{\"link\":\"a\u0001b\"}" },
        { "raw tab in a string", "{\"link\":\"a\tb\"}" },
        { "raw line break in a string", "{\"link\":\"a\nb\"}" },
        { "unknown escape", "{\"link\":\"\\x41\"}" },
        { "two values", "{\"msgIndex\":1}{\"msgIndex\":2}" },
        { "no-break space around", "\u00A0{\"msgIndex\":1}" },
        { "form feed after", "{\"msgIndex\":1}\f" },
        { "line separator after", "{\"msgIndex\":1}\u2028" },
        { "byte order mark after whitespace", " \uFEFF{\"msgIndex\":1}" },
        { "two byte order marks", "\uFEFF\uFEFF{\"msgIndex\":1}" },
        { "nothing but a byte order mark", "\uFEFF" },
        { "a member named twice", "{\"showPromo\":false,\"msgIndex\":1,\"showPromo\":true}" },
    };

    [Theory]
    [MemberData(nameof(LooseDocuments))]
    public void Documents_that_are_not_strict_JSON_give_null(string label, string json)
    {
        Assert.True(JsonFields.FromJson<Message>(json) is null, label);
        // A byte order mark in the string is encoded like any other character, so those rows test
        // the mark in the byte reader too.
        Assert.True(JsonFields.FromJsonUtf8<Message>(Encoding.UTF8.GetBytes(json)) is null, label);
    }

    /// <summary>
    /// Splices raw bytes between encoded text, because encoding a C# string cannot produce invalid
    /// UTF-8.
    /// </summary>
    private static byte[] Bytes(string before, byte[] middle, string after)
        => Encoding.UTF8.GetBytes(before).Concat(middle).Concat(Encoding.UTF8.GetBytes(after)).ToArray();

    /// <summary>
    /// The whole body is validated, including text outside strings and members without a field. A
    /// decoder that swapped bad bytes for a replacement character would let the "link" rows through
    /// as ordinary strings. The last row is built by hand because all of it is in another encoding.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenUtf8 => new()
    {
        { "a byte that is never UTF-8", Bytes("{\"link\":\"", [0xFF], "\"}") },
        { "a lone continuation byte", Bytes("{\"link\":\"", [0x80], "\"}") },
        { "an overlong slash", Bytes("{\"link\":\"", [0xC0, 0xAF], "\"}") },
        { "a sequence cut short", Bytes("{\"link\":\"", [0xE2, 0x82], "\"}") },
        { "an encoded surrogate", Bytes("{\"link\":\"", [0xED, 0xA0, 0x80], "\"}") },
        { "a code point past the last", Bytes("{\"link\":\"", [0xF4, 0x90, 0x80, 0x80], "\"}") },
        { "broken bytes outside strings", Bytes("{\"msgIndex\":1", [0xFF], "}") },
        { "broken bytes in a member nobody reads", Bytes("{\"unknown\":\"", [0xC3, 0x28], "\",\"msgIndex\":1}") },
        { "UTF-16 with its byte order mark", [0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0] },
    };

    [Theory]
    [MemberData(nameof(BrokenUtf8))]
    public void A_body_that_is_not_valid_UTF8_gives_null(string label, byte[] body)
        => Assert.True(JsonFields.FromJsonUtf8<Message>(body) is null, label);

    [Fact]
    public void A_UTF8_byte_order_mark_at_the_start_of_a_body_is_skipped()
    {
        var m = JsonFields.FromJsonUtf8<Message>(Bytes("", [0xEF, 0xBB, 0xBF], "{\"msgIndex\":3}"));
        // The null-conditional access makes a refused body fail the comparison as well, since null
        // is not 3.
        Assert.Equal(3, m?.msgIndex);
    }

    /// <summary>
    /// The brackets balance, so the document is well formed and its depth alone is the reason for
    /// null.
    /// </summary>
    [Fact]
    public void Deep_nesting_gives_null_rather_than_an_exception()
        => Assert.Null(JsonFields.FromJson<Message>("{\"x\":" + new string('[', 5000) + new string(']', 5000) + "}"));
}
