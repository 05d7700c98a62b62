namespace Wheelhouse.Engine.Tests;

public class JsonFieldsTests
{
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
        var m = JsonFields.FromJson<Message>(" \uFEFF{ } ");
        Assert.NotNull(m);
        Assert.Equal(0, m.msgIndex);
    }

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

    [Fact]
    public void Deep_nesting_gives_null_rather_than_an_exception()
        => Assert.Null(JsonFields.FromJson<Message>("{\"x\":" + new string('[', 5000) + new string(']', 5000) + "}"));
}
