namespace Ombrelix.Server.Accounts;

/// <summary>The demo account of the settings "Demo:User" and "Demo:Password"; none when either is empty or the name is not valid.</summary>
public sealed record DemoAccount(string User, string Password)
{
    public static DemoAccount? From(IConfiguration configuration)
    {
        var user = configuration["Demo:User"];
        var password = configuration["Demo:Password"];
        return string.IsNullOrEmpty(user) || string.IsNullOrEmpty(password) || !AccountService.IsValidUserName(user)
            ? null
            : new DemoAccount(user, password);
    }
}
