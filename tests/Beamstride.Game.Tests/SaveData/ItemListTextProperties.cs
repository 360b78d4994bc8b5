using Beamstride.Engine.Core;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using CsCheck;

namespace Beamstride.Game.Tests.SaveData;

/// <summary>
/// The owned and worn item lists are stored as text ("3-0,0-1"): whatever list the game writes must
/// come back as the same list, and whatever text a damaged or hand-edited file holds must read
/// without an exception.
/// </summary>
public class ItemListTextProperties
{
    private static readonly Gen<ShopItem> AnItem =
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, 1], (uid, type) => new ShopItem(uid, (ItemType)type));

    // Texts that look like item lists most of the time, with the odd stray character, sign or space.
    private static readonly Gen<string> AListLikeText =
        Gen.Char["0123456789-,+ x\u00e9\u0660"].Array[0, 40].Select(chars => new string(chars));

    // A fixed stream of generated cases, so a run is the same on every machine; a failure names its case.
    private static void ForEach<T>(Gen<T> gen, int count, Action<T> check)
    {
        var pcg = new PCG(1, 20261225);
        for (var i = 0; i < count; i++)
        {
            var value = gen.Generate(pcg, null, out _);
            try
            {
                check(value);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"Case {i} failed: {Describe(value)}\n{e.Message}");
            }
        }
    }

    private static string Describe<T>(T value) => value switch
    {
        string text => $"\"{text}\"",
        IEnumerable<ShopItem> items => "[" + string.Join(", ", items) + "]",
        _ => value?.ToString() ?? "null",
    };

    private static PlayerPreferences FreshPrefs() =>
        PlayerPreferences.Of(new Scene(new SceneOptions { Settings = new MemorySettingsStore() }));

    [Fact]
    public void Any_list_written_is_read_back_as_the_same_list_in_the_same_order()
    {
        ForEach(AnItem.List[0, 30], 2000, items =>
        {
            var prefs = FreshPrefs();
            prefs.SaveItems(items);
            prefs.SaveActiveItems(items);
            Assert.Equal(items, prefs.GetSavedItems());
            Assert.Equal(items, prefs.GetSavedActiveItems());
        });
    }

    [Fact]
    public void Any_text_reads_without_throwing_and_what_it_gives_survives_a_second_round()
    {
        ForEach(Gen.OneOf(AListLikeText, Gen.String), 5000, text =>
        {
            var scene = new Scene(new SceneOptions { Settings = new MemorySettingsStore() });
            scene.Settings.SetString("items", text);
            var prefs = PlayerPreferences.Of(scene);

            var read = prefs.GetSavedItems();
            Assert.All(read, item => Assert.True(item.uid >= 0 && Enum.IsDefined(item.itemType)));

            prefs.SaveItems(read);
            Assert.Equal(read, prefs.GetSavedItems());
        });
    }
}
