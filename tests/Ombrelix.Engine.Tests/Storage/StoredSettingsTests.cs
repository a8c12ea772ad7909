/*
 * Checks that settings survive on disk and that damaged or unwritable files do no harm.
 * StoredSettings is the static entry point for the current runtime, while SettingsStore works on
 * one given file. Values change in memory first and reach the file with Save. The tests therefore
 * open a second SettingsStore, or create a new runtime, on the same file to see what was really
 * written.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Storage;

public sealed class StoredSettingsTests : EngineTest
{
    private string SettingsFile => Path.Combine(DataFolder, SettingsStore.FileName);

    [Fact]
    public void Values_survive_a_restart_with_the_same_data_folder()
    {
        StoredSettings.SetInt("first-use", 1);
        StoredSettings.SetInt("timezoneindex", 80);
        StoredSettings.SetString("first-time-use-app", "1");
        StoredSettings.SetFloat("zoom", 9.5f);
        Assert.True(StoredSettings.Save());

        // Plays the restart: the new runtime starts without values in memory, so what is read
        // below must come from the file.
        EngineRuntime.Create(Clock).Application.PersistentDataPath = DataFolder;

        Assert.Equal(1, StoredSettings.GetInt("first-use"));
        Assert.Equal(80, StoredSettings.GetInt("timezoneindex"));
        Assert.Equal("1", StoredSettings.GetString("first-time-use-app"));
        Assert.Equal(9.5f, StoredSettings.GetFloat("zoom"));
    }

    [Fact]
    public void Missing_or_differently_typed_keys_give_the_default()
    {
        StoredSettings.SetString("first-time-use-app", "1");

        Assert.Equal(0, StoredSettings.GetInt("first-use"));
        Assert.Equal(7, StoredSettings.GetInt("first-use", 7));
        // The key exists but holds the string "1". It is not converted, so the integer lookup
        // gives its default while HasKey is still true.
        Assert.Equal(0, StoredSettings.GetInt("first-time-use-app"));
        Assert.True(StoredSettings.HasKey("first-time-use-app"));
        Assert.False(StoredSettings.HasKey("first-use"));
    }

    [Fact]
    public void Delete_key_and_delete_all_reach_the_file()
    {
        StoredSettings.SetInt("a", 1);
        StoredSettings.SetInt("b", 2);
        StoredSettings.DeleteKey("a");
        StoredSettings.Save();
        // A fresh store reads the file, so this proves that the deletion was saved and not just
        // made in memory.
        Assert.False(new SettingsStore(SettingsFile).HasKey("a"));
        Assert.True(new SettingsStore(SettingsFile).HasKey("b"));

        StoredSettings.DeleteAll();
        StoredSettings.Save();
        Assert.False(new SettingsStore(SettingsFile).HasKey("b"));
    }

    /// <summary>
    /// The cases are a file cut off midway, an empty one, a root that is not an object, a value of
    /// the wrong type, and bytes that are no JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"first-use\":1")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":{\"first-use\":\"one\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_or_truncated_file_is_logged_and_read_as_empty(string content)
    {
        // Written before the first access to the settings, because that access is what loads the
        // file.
        File.WriteAllText(SettingsFile, content);

        Assert.Equal(0, StoredSettings.GetInt("first-use"));
        Assert.Contains(Captured.Lines, l => l.level == LogLevel.Warning && l.message.Contains("unreadable"));

        // The unreadable file must not block later use: a new save replaces it with a valid one.
        StoredSettings.SetInt("first-use", 1);
        Assert.True(StoredSettings.Save());
        Assert.Equal(1, new SettingsStore(SettingsFile).GetInt("first-use"));
    }

    [Fact]
    public void Saving_goes_through_a_temporary_file_and_leaves_none_behind()
    {
        StoredSettings.SetString("k", "v");
        StoredSettings.Save();
        // The folder may hold nothing but the settings file, so any leftover temporary file fails
        // here.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(DataFolder).Select(f => Path.GetFileName(f)!));
        // A leftover temporary file from a crash mid-write does not disturb the next load or save.
        File.WriteAllText(SettingsFile + ".tmp", "{\"int\":{");
        Assert.Equal("v", new SettingsStore(SettingsFile).GetString("k"));
        StoredSettings.SetString("k", "w");
        Assert.True(StoredSettings.Save());
        Assert.Equal("w", new SettingsStore(SettingsFile).GetString("k"));
    }

    [Fact]
    public void A_save_that_cannot_write_reports_failure_and_keeps_the_values()
    {
        // The parent "a-file" is created as a plain file, so no folder of that name can be made
        // and the write must fail. Neither creating the store nor setting a value reports this;
        // Save does.
        var blocked = new SettingsStore(Path.Combine(DataFolder, "a-file", SettingsStore.FileName));
        File.WriteAllText(Path.Combine(DataFolder, "a-file"), "not a folder");
        blocked.SetInt("x", 3);

        Assert.False(blocked.Save());
        Assert.Equal(3, blocked.GetInt("x"));
        // The values still count as unsaved, so a later Save can try again.
        Assert.True(blocked.HasUnsavedChanges);
        Assert.Contains(Captured.Lines, l => l.level == LogLevel.Error);
    }
}
