/*
 * Feeds damaged savedata.json files to GameSetting.Load and checks what is salvaged, backed up and
 * logged. A test writes raw bytes into the folder from SettingsFolder, calls Load, then looks at
 * the static GameSetting.data and at the .bad copies beside the file. Damaged bytes must survive
 * unchanged in a backup, while fields that can still be read keep their values.
 */
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Platform;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

public sealed class SettingsRecoveryTests : SettingsFolder
{
    /// <summary>
    /// The fields come without the outer braces, so that ReplaceValue can swap one value before the
    /// object is closed.
    /// </summary>
    private const string Good = "\"userId\":\"u-7\",\"playerName\":\"Ada\",\"volumeMusic\":0.25,\"volumeSE\":0.75,\"volumeVoice\":0.5,\"highSpeed\":3.5,\"timingOffset\":-0.02,\"effectOn\":false,\"firstUse\":false,\"voicePack\":1,\"point\":900,\"glimtidePlayCount\":4";

    /// <summary>
    /// A quoted number is converted, as "1234" to 1234, while a fraction, a negative number or
    /// plain text for point gives 0. The backup and the log line are expected in both cases, even
    /// when the value could be converted.
    /// </summary>
    [Theory]
    [InlineData("point", "\"1234\"", 1234)]
    [InlineData("point", "\"lots\"", 0)]
    [InlineData("point", "12.5", 0)]
    [InlineData("point", "-3", 0)]
    [InlineData("point", "true", 0)]
    [InlineData("volumeMusic", "\"0.5\"", 0.5f)]
    [InlineData("volumeMusic", "\"loud\"", 1f)]
    [InlineData("volumeSE", "3", 1f)]
    [InlineData("highSpeed", "0.1", 1f)]
    [InlineData("highSpeed", "\"9.5\"", 9.5f)]
    [InlineData("timingOffset", "\"0.05\"", 0.05f)]
    [InlineData("firstUse", "1", true)]
    [InlineData("effectOn", "\"true\"", true)]
    [InlineData("voicePack", "2", 0)]
    [InlineData("playerName", "42", "VelquistFanBoy")]
    [InlineData("userId", "null", "")]
    [InlineData("playerName", "\"\\ud800\"", "VelquistFanBoy")]
    [InlineData("point", "\"\\udc00\"", 0)]
    public void A_value_of_the_wrong_type_or_range_costs_only_its_field_and_the_file_is_kept(string field, string json, object expected)
    {
        var text = "{" + ReplaceValue(Good, field, json) + "}";
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(SettingsFile, bytes);

        GameSetting.Load();

        var data = GameSetting.data!;
        Assert.Equal(expected, typeof(SaveData).GetField(field)!.GetValue(data));
        var untouched = "{" + Good + "}";
        // The reference is parsed from the undamaged text without Load, so pass, which Load can
        // take from the credential store, is not compared.
        var reference = SaveDataFile.Read(Encoding.UTF8.GetBytes(untouched)).Record!;
        foreach (var f in typeof(SaveData).GetFields())
            if (f.Name != field && f.Name != "pass") Assert.Equal(f.GetValue(reference), f.GetValue(data));
        Assert.Equal(bytes, File.ReadAllBytes(SettingsFile + ".bad"));
        Assert.Single(log, l => l.StartsWith("settings file") && l.Contains(field) && l.Contains("savedata.json.bad"));
    }

    [Fact]
    public void A_good_file_with_missing_keys_makes_no_backup()
    {
        File.WriteAllText(SettingsFile, "{\"playerName\":\"Ada\",\"point\":5}");
        GameSetting.Load();
        Assert.Equal(5, GameSetting.data!.point);
        Assert.Equal(["savedata.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Empty(log);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_kept_as_they_are_and_the_rest_of_the_record_is_read()
    {
        var name = Encoding.UTF8.GetBytes("ベルクイスト");
        // Drops the last of the three bytes of the sixth character. Five characters remain whole,
        // so the name is checked only by its start.
        var cut = name[..^1];
        var bytes = Encoding.UTF8.GetBytes("{\"playerName\":\"").Concat(cut).Concat(Encoding.UTF8.GetBytes("\",\"point\":77,\"volumeMusic\":0.5}")).ToArray();
        File.WriteAllBytes(SettingsFile, bytes);

        GameSetting.Load();
        GameSetting.Save();

        Assert.Equal(bytes, File.ReadAllBytes(SettingsFile + ".bad"));
        Assert.Equal(77, GameSetting.data!.point);
        Assert.Equal(0.5f, GameSetting.data.volumeMusic);
        Assert.StartsWith("ベルクイス", GameSetting.data.playerName);
    }

    [Fact]
    public void Two_broken_files_in_a_row_keep_both_backups_and_reading_one_again_adds_none()
    {
        var first = Encoding.UTF8.GetBytes("{\"playerName\":\"Ada\",\"point\":12");
        var second = new byte[] { 0xff, 0xfe, 0x7b, 0x00, 0x80 };
        File.WriteAllBytes(SettingsFile, first);
        GameSetting.Load();
        // Meets the same bytes a second time, which must not add another backup.
        GameSetting.Load();
        GameSetting.data!.point = 3;
        GameSetting.Save();
        File.WriteAllBytes(SettingsFile, second);
        GameSetting.Load();

        Assert.Equal(first, File.ReadAllBytes(SettingsFile + ".bad"));
        Assert.Equal(second, File.ReadAllBytes(SettingsFile + ".bad.2"));
        Assert.Equal(["savedata.json", "savedata.json.bad", "savedata.json.bad.2"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("VelquistFanBoy", GameSetting.data!.playerName);
    }

    /// <summary>
    /// Replaces the value after the field's name, up to the next comma and quote or the end. The 3
    /// covers two quotes and the colon, so for point the start lands on the 9 of 900. The field
    /// must be present, since a failed search would still give an index.
    /// </summary>
    private static string ReplaceValue(string fields, string field, string json)
    {
        var start = fields.IndexOf("\"" + field + "\":", StringComparison.Ordinal) + field.Length + 3;
        var end = fields.IndexOf(",\"", start, StringComparison.Ordinal);
        return fields[..start] + json + (end < 0 ? "" : fields[end..]);
    }
}
