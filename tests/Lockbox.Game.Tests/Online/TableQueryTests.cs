/*
 * Checks the exact address TableQuery.Build makes from its parts: table and player first, then
 * main value, columns and ID.
 */
using Lockbox.Game.Online;

namespace Lockbox.Game.Tests.Online;

public sealed class TableQueryTests
{
    /// <summary>
    /// A null main value drops its pair, while an empty one keeps "key=m&amp;value="; for the ID,
    /// null and empty both drop it. With columns, "c 1" becomes "c%201".
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "http://s/f?table=t&key=UID&value=u")]
    [InlineData("abc", null, null, "http://s/f?table=t&key=UID&value=u&key=m&value=abc")]
    [InlineData("", null, null, "http://s/f?table=t&key=UID&value=u&key=m&value=")]
    [InlineData("a&b=c", null, null, "http://s/f?table=t&key=UID&value=u&key=m&value=a%26b%3Dc")]
    [InlineData(null, "k", null, "http://s/f?table=t&key=UID&value=u&key=c%201&value=%E4%BD%A0&key=k&value=v")]
    [InlineData(null, null, "17", "http://s/f?table=t&key=UID&value=u&key=ID&value=17")]
    [InlineData(null, null, "", "http://s/f?table=t&key=UID&value=u")]
    public void Fragments_in_order_with_every_inserted_text_percent_encoded(string? main, string? column, string? id, string expected)
    {
        List<string>? columns = column is null ? null : ["c 1", column];
        List<string>? values = column is null ? null : ["你", "v"];
        Assert.Equal(expected, TableQuery.Build("http://s/f", "t", "u", "m", main, columns, values, id));
    }

    /// <summary>
    /// Two columns with one value give null rather than a shortened address.
    /// </summary>
    [Fact]
    public void Fewer_values_than_columns_build_no_address() =>
        Assert.Null(TableQuery.Build("http://s/f", "t", "u", "m", null, ["a", "b"], ["1"], null));
}
