/*
 * Checks that OrderedJson.TryParse accepts exactly one valid JSON value, keeps member order and
 * raw string text, and reports bad input through its result and error text instead of an
 * exception.
 */
using Orovane.Game.Server;

namespace Orovane.Game.Tests.Server;

public class OrderedJsonTests
{
    /// <summary>
    /// A repeated name is kept twice, so the first case gives b,a,b. Names are compared in raw
    /// form, with the backslash of an escaped quote still in place.
    /// </summary>
    [Theory]
    [InlineData("""{"b":"1","a":"2","b":"3"}""", "b,a,b")]
    [InlineData(""" { "x" : [ 1 , -0.5e+3 , true , false , null , { } , [ ] ] } """, "x")]
    [InlineData("""{"k\"ey":"v"}""", "k\\\"ey")]
    public void Objects_keep_their_members_in_document_order(string json, string names)
    {
        Assert.True(OrderedJson.TryParse(json, out var node, out var error), error);
        Assert.Equal(names, string.Join(",", node!.Members.Select(m => m.Key)));
    }

    [Theory]
    [InlineData("""\\""", """\\""", "\\")]
    [InlineData("""a\"b""", """a\"b""", "a\"b")]
    [InlineData("""\u0041\n""", """\u0041\n""", "A\n")]
    [InlineData("""\/""", """\/""", "/")]
    public void A_string_keeps_its_raw_text_and_can_be_decoded(string inner, string raw, string decoded)
    {
        Assert.True(OrderedJson.TryParse("\"" + inner + "\"", out var node, out var error), error);
        Assert.Equal(raw, node!.Raw);
        Assert.Equal(decoded, node.DecodedText());
    }

    /// <summary>
    /// Covers empty and cut-off input, trailing commas, bad escapes, an unescaped line break,
    /// malformed numbers and text after a complete value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\":\"1\",}")]
    [InlineData("[1,]")]
    [InlineData("{'a':'1'}")]
    [InlineData("{\"a\":\"\\x\"}")]
    [InlineData("{\"a\":\"\\u12\"}")]
    [InlineData("{\"a\":\"line\nbreak\"}")]
    [InlineData("01")]
    [InlineData("1.")]
    [InlineData("-")]
    [InlineData("tru")]
    [InlineData("nulll")]
    [InlineData("{} {}")]
    [InlineData("\"open")]
    public void Anything_but_exactly_one_valid_value_is_rejected(string json)
    {
        Assert.False(OrderedJson.TryParse(json, out var node, out var error));
        Assert.Null(node);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Deep_nesting_is_rejected_instead_of_overflowing_the_stack()
    {
        Assert.False(OrderedJson.TryParse(new string('[', 100_000) + new string(']', 100_000), out _, out var error));
        Assert.Contains("deep", error);
        // A depth of exactly MaxDepth is still accepted; the limit is inclusive.
        Assert.True(OrderedJson.TryParse(new string('[', OrderedJson.MaxDepth) + new string(']', OrderedJson.MaxDepth), out _, out _));
    }
}
