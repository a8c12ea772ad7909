/*
 * Tests the static UserDataUtils together with CurrentUserData: saving, clearing, loading and
 * waiting for the key stores. The UserStateTest base creates a fresh engine runtime, points the
 * data folder at a temporary one and sets the zone to 32 before each test. Because the state is
 * static, a test that replaces something the base does not reset, such as KeyStores, has to put it
 * back itself.
 */
using Core;
using Core.Security;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.UserData;

public class UserDataUtilsTests : UserStateTest
{
    [Fact]
    public void Logout_state_persists_empty_token_and_default_zone()
    {
        CurrentUserData.token = "X-Talvek-Token=secret-value";
        CurrentUserData.language = "Japanese";
        CurrentUserData.timezoneId = 80;
        CurrentUserData.radarId = "R";
        CurrentUserData.clusterId = "C";
        UserDataUtils.SaveData();

        // Nothing saves after this call, so the values loaded next show that Clear writes the file
        // as well as resetting the record.
        UserDataUtils.Clear();
        var back = UserDataUtils.LoadData()!;

        Assert.Equal(("", "", 32, (string?)null, (string?)null), (back.token, back.language, back.timezoneId, back.radarId, back.clusterId));
        Assert.Same(back, UserDataUtils.userData);
        Assert.DoesNotContain("secret-value", File.ReadAllText(UserDataFile));
    }

    [Fact]
    public void Missing_file_loads_none_and_resets_the_record()
    {
        // A leftover record in memory: a load that finds no file must replace it, not merely
        // return null.
        UserDataUtils.userData = new Core.UserData { language = "English" };

        Assert.Null(UserDataUtils.LoadData());
        Assert.Null(UserDataUtils.userData.language);
    }

    private sealed class SlowKeyStore : ITokenKeyStore
    {
        /// <summary>
        /// Continuations run asynchronously so that SetResult does not run the waiting code inline
        /// on the test thread, which would blur the thread check.
        /// </summary>
        public readonly TaskCompletionSource Answered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string Id => "slow";
        public byte[]? GetKey(bool create) => null;
        public Task PrepareAsync() => Answered.Task;
    }

    [Fact]
    public void A_slow_key_store_holds_the_user_data_back_until_it_answered_without_holding_up_the_frames()
    {
        var slow = new SlowKeyStore();
        var previous = UserDataUtils.KeyStores;
        UserDataUtils.KeyStores = folder => [slow, new FileKeyStore(Path.Combine(folder, TokenKeyStores.KeyFileName))];
        try
        {
            var runtime = EngineRuntime.Current;
            int? ranOnThread = null;
            UserDataUtils.WhenKeysReady(() => ranOnThread = Environment.CurrentManagedThreadId);
            // Ticks must return while the store is still pending; a blocking wait would hang here,
            // since Answered is only set further down.
            for (var i = 0; i < 3; i++) runtime.Tick();
            Assert.Null(ranOnThread);

            slow.Answered.SetResult();
            // The answer arrives on another thread, so the test waits until the callback is queued
            // before it ticks.
            Assert.True(runtime.MainThread.WaitForPosted(TimeSpan.FromSeconds(10)));
            Assert.Null(ranOnThread); // posted, not run on the store's thread
            runtime.Tick();
            Assert.Equal(runtime.MainThreadId, ranOnThread);

            var ready = false;
            UserDataUtils.WhenKeysReady(() => ready = true);
            Assert.True(ready); // once answered, at once
        }
        finally { UserDataUtils.KeyStores = previous; }
    }
}
