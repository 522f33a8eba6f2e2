/*
 * Checks the weapon and option catalogues on a live stage world: lookup by index and by id,
 * complete entries, price order and icon pixels. The tests read the WeaponInfos lists directly and
 * equip nobody. Both completeness tests end in AssertLaddersRise, which holds the shared price
 * rule. Positions and ids are compared as exact values, so inserting or reordering entries fails
 * here.
 */
using MeshVoxelization;

namespace Game.Tests.Battle;

/// <summary>The two catalogues: what saves and the shop rely on.</summary>
public sealed class WeaponCatalogueTests : IDisposable
{
    private readonly FightStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// With twelve entries, 27 wraps to 27 - 2 * 12 = 3. A plain C# remainder would leave -1
    /// negative, so the lookup has to bring it round to 11.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(11, 11)]
    [InlineData(12, 0)]
    [InlineData(27, 3)]
    [InlineData(-1, 11)]
    public void Weapon_indices_wrap_modulo_the_catalogue(int index, int expected)
    {
        var weapons = WeaponCatalogue.Weapons(_stage.World);

        Assert.Same(weapons.WeaponInfos[expected], weapons.AtWeaponIndex(index));
    }

    /// <summary>
    /// Ids run from 1 to 9, so 10 is one past the end and must give null just as 0 and -3 do.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    [InlineData(1, WeaponCategory.OptionRing)]
    [InlineData(5, WeaponCategory.OptionFunnel)]
    [InlineData(9, WeaponCategory.OptionShield)]
    [InlineData(10, null)]
    public void Options_are_found_by_id_and_zero_or_less_means_none(int id, WeaponCategory? category)
    {
        Assert.Equal(category, WeaponCatalogue.Options(_stage.World).FindById(id)?.weaponCategory);
    }

    [Fact]
    public void Every_weapon_is_complete()
    {
        var weapons = WeaponCatalogue.Weapons(_stage.World).WeaponInfos;

        Assert.Equal(
            [WeaponCategory.Sword, WeaponCategory.Sword, WeaponCategory.Sword, WeaponCategory.Twin, WeaponCategory.Twin, WeaponCategory.Twin,
             WeaponCategory.Spear, WeaponCategory.Spear, WeaponCategory.Spear, WeaponCategory.Cross, WeaponCategory.Cross, WeaponCategory.Cross],
            weapons.Select(w => w.weaponCategory));
        Assert.Equal(0, weapons[0].money);
        Assert.All(weapons, w =>
        {
            Assert.NotEmpty(w.player);
            Assert.NotEmpty(w.enemy);
            Assert.All(w.player.Concat(w.enemy), info => Assert.NotNull(info.WeaponPrefab));
            Assert.NotNull(w.left);
            Assert.NotNull(w.right);
            Assert.NotNull(w.weaponSprite);
        });
        // Entry 3 is the first Twin. The sequence comparison fixes both the count and the order,
        // left hand first.
        Assert.Equal([WeaponAnchorTypes.LeftHand, WeaponAnchorTypes.RightHand], weapons[3].player.Select(i => i.WeaponAnchorType));
        AssertLaddersRise(weapons);
    }

    [Fact]
    public void Options_have_rising_unique_ids_and_prices_and_never_go_to_enemies()
    {
        var options = WeaponCatalogue.Options(_stage.World).WeaponInfos;

        Assert.Equal(Enumerable.Range(1, options.Count), options.Select(o => o.id));
        Assert.All(options, o =>
        {
            // Compares enum values, so the option categories must stay declared from OptionRing
            // upwards, after the weapon ones.
            Assert.True(o.weaponCategory >= WeaponCategory.OptionRing);
            Assert.Single(o.player);
            Assert.Empty(o.enemy);
            Assert.NotNull(o.weaponSprite);
        });
        AssertLaddersRise(options);
    }

    [Fact]
    public void Icons_show_the_outlined_weapon_on_a_transparent_ground()
    {
        var icon = WeaponCatalogue.Weapons(_stage.World).WeaponInfos[6].weaponSprite!;
        var texture = icon.Texture;
        var opaque = 0;
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                opaque += texture.GetPixel(x, y).A > 0f ? 1 : 0;
            }
        }

        Assert.Equal(1f, texture.GetPixel(texture.Width / 2, texture.Height / 2).A);
        Assert.Equal(0f, texture.GetPixel(0, 0).A);
        Assert.Equal(0f, texture.GetPixel(texture.Width - 1, 0).A);
        // Bounds the drawn area: a 64 by 64 icon would need 64 to 1365 visible pixels, which rules
        // out both a nearly empty and a filled picture.
        Assert.InRange(opaque, texture.Width, texture.Width * texture.Height / 3);
    }

    /// <summary>
    /// Prices must rise strictly within a category. Comparing with the sorted copy rejects 100, 0,
    /// 200 but accepts 0, 100, 100; the distinct count then rejects that tie.
    /// </summary>
    private static void AssertLaddersRise(IReadOnlyList<WeaponInfoData> entries)
    {
        foreach (var ladder in entries.GroupBy(e => e.weaponCategory))
        {
            var prices = ladder.Select(e => e.money).ToList();
            Assert.Equal(prices.OrderBy(p => p), prices);
            Assert.Equal(prices.Count, prices.Distinct().Count());
        }
    }
}
