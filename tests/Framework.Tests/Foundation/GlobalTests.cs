/*
 * Checks the static helpers for hashing, time conversion, layer bits and saved settings against
 * fixed expected values. Tests that touch preferences open an EngineRun first, so they start from
 * an empty data folder. They then call Prefs.Unload to drop the values held in memory, so that the
 * next read shows what was really saved.
 */
using System.Text;
using Engine;
using FrameWork;

namespace Framework.Tests.Foundation;

public class GlobalTests
{
    private const string EmptyMd5 = "d41d8cd98f00b204e9800998ecf8427e";

    [Fact]
    public void Md5_overloads_agree_and_print_lowercase_hex()
    {
        Assert.Equal(EmptyMd5, Global.Md5(Array.Empty<byte>()));
        Assert.Equal(EmptyMd5, Global.Md5(string.Empty));
        Assert.Equal(EmptyMd5, Global.Md5(new MemoryStream()));
        string text = "汉字 text";
        Assert.Equal(Global.Md5(Encoding.UTF8.GetBytes(text)), Global.Md5(text));
        Assert.Equal("9e107d9d372bb6826bd81d3542a419d6", Global.Md5("The quick brown fox jumps over the lazy dog"));

        // The stream overload hashes from the current position, not from the start: skipping the
        // two x bytes leaves the digest of "abc".
        var stream = new MemoryStream(Encoding.UTF8.GetBytes("xxabc"));
        stream.Position = 2;
        Assert.Equal(Global.Md5("abc"), Global.Md5(stream));
    }

    /// <summary>
    /// 0.0015 s is 1.5 ms: truncation gives 1 and -1, where flooring would turn the negative case
    /// into -2.
    /// </summary>
    [Theory]
    [InlineData(0.0015f, 1)]
    [InlineData(-0.0015f, -1)]
    [InlineData(2.5f, 2500)]
    [InlineData(0f, 0)]
    public void SecondsToMs_truncates_toward_zero(float seconds, int ms) => Assert.Equal(ms, Global.SecondsToMs(seconds));

    [Fact]
    public void Missing_layer_maps_to_bit_31_and_named_layers_to_their_bit()
    {
        // int.MinValue is the pattern with only bit 31 set, so a missing layer still yields a
        // non-zero mask.
        Assert.Equal(int.MinValue, Global.LayerBit("NoSuchLayer"));
        LayerNames.SetName(9, "TestLayerNine");
        try
        {
            Assert.Equal(1 << 9, Global.LayerBit("TestLayerNine"));
        }
        finally
        {
            // Layer names are static and outlive the test, so slot 9 is cleared even when the
            // assertion fails.
            LayerNames.SetName(9, string.Empty);
        }
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Multi_touch_reads_positive_saved_values_as_on(int saved, bool expected)
    {
        using var run = new EngineRun();
        PlayerPreferUtil.SetInt("enableMultiTouch", saved);
        Assert.Equal(expected, Global.ReadMultiTouch());
    }

    [Fact]
    public void Writing_multi_touch_saves_at_once()
    {
        using var run = new EngineRun();
        Global.enableMultiTouch = true;
        Assert.True(Global.enableMultiTouch);
        // Unloading discards unsaved values, so the 1 read next proves that the property setter
        // saved by itself.
        Prefs.Unload();
        Assert.Equal(1, PlayerPreferUtil.GetInt("enableMultiTouch"));
        Global.enableMultiTouch = false;
        Prefs.Unload();
        // The default of 5 differs from the expected 0, so a missing key cannot pass for a saved
        // "off".
        Assert.Equal(0, PlayerPreferUtil.GetInt("enableMultiTouch", 5));
    }

    [Fact]
    public void Preference_access_uses_defaults_and_does_not_save_by_itself()
    {
        using var run = new EngineRun();
        Assert.Equal(0, PlayerPreferUtil.GetInt("a"));
        Assert.Equal(7, PlayerPreferUtil.GetInt("a", 7));
        Assert.Equal(0f, PlayerPreferUtil.GetFloat("f"));
        Assert.Equal(string.Empty, PlayerPreferUtil.GetString("s"));
        PlayerPreferUtil.SetString("s", "v");
        Assert.True(PlayerPreferUtil.HasKey("s"));
        // Nothing was saved yet, so the unload loses "s"; the second round differs only by the
        // call to Save.
        Prefs.Unload();
        Assert.False(PlayerPreferUtil.HasKey("s"));
        PlayerPreferUtil.SetString("s", "v");
        PlayerPreferUtil.Save();
        Prefs.Unload();
        Assert.Equal("v", PlayerPreferUtil.GetString("s", "d"));
        PlayerPreferUtil.DeleteKey("s");
        Assert.Equal("d", PlayerPreferUtil.GetString("s", "d"));
    }
}
