/*
 * Pins down how DatabaseUpdateQuery turns an object into JSON and reports which of value and JSON
 * it holds, and how the serializer writes non-ASCII text.
 */
using Zerin.Data;
using Zerin.Remote;

namespace Cubeway.Storage.Tests.Data;

public sealed class JsonSerializerTests
{
    /// <summary>
    /// The three bytes FB FF FE encode to "+//+", the two Base64 signs an escaping writer might
    /// alter. The last array wraps past 255 and gives 400 characters.
    /// </summary>
    public static TheoryData<byte[]> ByteArrays => new()
    {
        Array.Empty<byte>(),
        new byte[] { 0 },
        new byte[] { 0xFB, 0xFF, 0xFE },
        Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray(),
    };

    [Theory]
    [MemberData(nameof(ByteArrays))]
    public void Byte_array_query_is_one_JSON_string_of_its_Base64_text(byte[] bytes)
    {
        var query = DatabaseUpdateQuery.CreateBySerializableObject(bytes);

        Assert.False(query.HasValue);
        Assert.True(query.HasJson);
        Assert.Equal("\"" + Convert.ToBase64String(bytes) + "\"", query.Json);
        Assert.True(Zerin.Data.JsonSerializer.IsResolverSet);
    }

    [Fact]
    public void Null_object_query_is_the_JSON_null()
    {
        // A null object still yields JSON, the text null, so HasJson is true; only a null json
        // argument, as in the cases below, makes it false.
        var query = DatabaseUpdateQuery.CreateBySerializableObject<byte[]?>(null);

        Assert.Equal("null", query.Json);
        Assert.True(query.HasJson);
    }

    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData(1, null, true, false)]
    [InlineData(null, "{}", false, true)]
    [InlineData("x", "1", true, true)]
    public void Query_has_what_it_was_given(object? value, string? json, bool hasValue, bool hasJson)
    {
        var query = new DatabaseUpdateQuery(value, json);

        Assert.Equal((hasValue, hasJson), (query.HasValue, query.HasJson));
    }

    [Fact]
    public void Text_is_written_without_escaping_Japanese()
    {
        Assert.Equal("{\"Name\":\"キー\"}", new Zerin.Data.JsonSerializer().ToJsonString(new { Name = "キー" }));
    }
}
