using System.Text.RegularExpressions;
using Tumblewick.Game;
using Xunit;

namespace Tumblewick.Tests.Core;

/// <summary>Item members of a save that are out of range or not numbers load as sound values, and cost nothing else.</summary>
public class SaveItemValuesTests
{
    private static string With(string member, string array)
    {
        var json = SaveJson.Write(new GameMaster.GameData { totalGems = 777, iInUse = new[] { true, true, true, true } });
        return Regex.Replace(json, "\"" + member + "\":\\[[^\\]]*\\]", "\"" + member + "\":" + array);
    }

    [Theory]
    [InlineData("[-5,3,2147483647,7,0,0,0,0,0]", new[] { 0, 3, CoinShop.MaxItemCount, 7 })]
    [InlineData("[1e20,-1e20,\"12\",\"lots\",null,true,{},[],0]", new[] { CoinShop.MaxItemCount, 0, 12, 0 })]
    [InlineData("[2,2]", new[] { 2, 2, 0, 0 })]
    public void Item_counts_are_held_to_zero_and_the_most_a_player_can_hold(string array, int[] expected)
    {
        var d = SaveJson.Parse(With("iInventory", array));
        Assert.Equal(expected, d.iInventory.Take(4).ToArray());
        Assert.Equal(777, d.totalGems);
        Assert.Equal(GameMaster.InventorySlots, d.iInventory.Length);
    }

    [Theory]
    // seconds in the file -> seconds loaded, and whether item 0..3 still runs
    [InlineData("[-1,\"NaN\",\"abc\",5]", new[] { 0f, 0f, 0f, 5f }, new[] { false, false, false, true })]
    [InlineData("[null,\"Infinity\",1e30,\"2.5\"]", new[] { 0f, 0f, SaveItemValues.MaxItemSeconds, 2.5f }, new[] { false, false, true, true })]
    [InlineData("[12.75,0,0,0]", new[] { 12.75f, 0f, 0f, 0f }, new[] { true, true, true, true })]
    public void A_running_item_with_bad_seconds_ends_and_the_rest_of_the_save_stays(string array, float[] seconds, bool[] running)
    {
        var d = SaveJson.Parse(With("iDurationRemain", array));
        Assert.Equal(seconds, d.iDurationRemain);
        Assert.Equal(running, d.iInUse);
        Assert.Equal(777, d.totalGems);
        // written again, the file is ordinary JSON that reads back the same
        var again = SaveJson.Parse(SaveJson.Write(d));
        Assert.Equal(d.iDurationRemain, again.iDurationRemain);
    }
}
