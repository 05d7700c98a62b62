/*
 * Pins the text of the keys under which car parts are saved: the kind's name alone for the
 * selected entry, and the name followed by the index for an owned flag. PartKeys builds the keys
 * and Utils.CheckPartState reads the flags from PlayerPrefs, so changing either format would
 * orphan existing saves.
 */
using System.Globalization;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Tests.Common;

public class PartKeysTests : CommonHost
{
    [Fact]
    public void The_part_kinds_keep_the_names_saves_are_keyed_by()
    {
        var expected = new[]
        {
            "Wheel", "CarColor", "WindowColor", "Spoiler", "Scoop", "Sticker", "CarPlate", "Exhaust", "Horn",
            "Camber", "SuspensionFront", "SuspensionBack", "CarCover", "WindowTextFront", "WindowTextBack",
            "Anten", "HeadlightColor", "FoglightColor",
        };
        // The position in the array is the enum's number, so reordering PartType fails here, and
        // adding a kind fails the count below.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], PartKeys.Selection((PartType)i));
        Assert.Equal(expected.Length, Enum.GetValues<PartType>().Length);
    }

    [Theory]
    [InlineData(PartType.Wheel, 12, "Wheel12")]
    [InlineData(PartType.Wheel, 1, "Wheel1")]
    [InlineData(PartType.CarColor, 12, "CarColor12")]
    [InlineData(PartType.HeadlightColor, 3, "HeadlightColor3")]
    [InlineData(PartType.Horn, 10, "Horn10")]
    public void A_flag_is_the_name_and_the_plain_decimal_index(PartType type, int index, string key)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Keys must not depend on where the player lives.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal(key, PartKeys.Flag(type, index));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Any_non_zero_flag_counts_as_owned(int stored, bool owned)
    {
        // The key is written out by hand, so the test also covers how CheckPartState forms it.
        PlayerPrefs.SetInt("Spoiler4", stored);
        Assert.Equal(owned, Utils.CheckPartState(PartType.Spoiler, 4));
    }

    [Fact]
    public void An_absent_flag_is_not_owned_and_wheel_1_is_not_wheel_12()
    {
        Assert.False(Utils.CheckPartState(PartType.Wheel, 12));
        PlayerPrefs.SetInt("Wheel1", 1);
        Assert.True(Utils.CheckPartState(PartType.Wheel, 1));
        // Wheel1 is a prefix of Wheel12, so only a match on the whole key keeps them apart.
        Assert.False(Utils.CheckPartState(PartType.Wheel, 12));
        Assert.False(PlayerPrefs.HasKey("Wheel01"));
    }
}
