using Core;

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

        UserDataUtils.Clear();
        var back = UserDataUtils.LoadData()!;

        Assert.Equal(("", "", 32, (string?)null, (string?)null), (back.token, back.language, back.timezoneId, back.radarId, back.clusterId));
        Assert.Same(back, UserDataUtils.userData);
        Assert.DoesNotContain("secret-value", File.ReadAllText(UserDataFile));
    }

    [Fact]
    public void Missing_file_loads_none_and_resets_the_record()
    {
        UserDataUtils.userData = new Core.UserData { language = "English" };

        Assert.Null(UserDataUtils.LoadData());
        Assert.Null(UserDataUtils.userData.language);
    }
}
