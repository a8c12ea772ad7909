using Core;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.UserData;

/// <summary>A fresh engine runtime, the user-data file in a temporary folder and a blank current user.</summary>
[Collection(CurrentUserState.Name)]
public abstract class UserStateTest : ClientTest
{
    protected UserStateTest()
    {
        EngineRuntime.Create();
        UserDataUtils.DataFolder = () => Folder.Path;
        CurrentUserData.timezoneId = 32;
    }

    protected TempFolder Folder { get; } = new();

    protected string UserDataFile => Path.Combine(Folder.Path, "playerInfo.dat");

    public override void Dispose()
    {
        Folder.Dispose();
        base.Dispose();
    }
}

/// <summary>The user-state tests, one after another (each in its own session; they share the platform's key store).</summary>
[CollectionDefinition(Name)]
public sealed class CurrentUserState
{
    public const string Name = "Current user state";
}
