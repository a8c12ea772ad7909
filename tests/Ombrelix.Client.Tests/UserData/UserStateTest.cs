using Core;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.UserData;

/// <summary>A fresh engine runtime, the user-data file in a temporary folder and a blank current user.</summary>
[Collection(CurrentUserState.Name)]
public abstract class UserStateTest : IDisposable
{
    private readonly Func<string> _previousFolder = UserDataUtils.DataFolder;

    protected UserStateTest()
    {
        EngineRuntime.Create();
        UserDataUtils.DataFolder = () => Folder.Path;
        CurrentUserData.token = null;
        CurrentUserData.language = null;
        CurrentUserData.timezoneId = 32;
        CurrentUserData.radarId = null;
        CurrentUserData.clusterId = null;
    }

    protected TempFolder Folder { get; } = new();

    protected string UserDataFile => Path.Combine(Folder.Path, "playerInfo.dat");

    public virtual void Dispose()
    {
        UserDataUtils.DataFolder = _previousFolder;
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CurrentUserState
{
    public const string Name = "Current user state";
}
