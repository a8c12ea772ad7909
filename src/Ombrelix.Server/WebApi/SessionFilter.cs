using System.Data.Common;
using Ombrelix.Server.Accounts;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.WebApi;

/// <summary>
/// Lets a call through only with a valid "X-Talvek-Token" cookie; otherwise answers 4011 (HTTP 200) in the
/// endpoint's reply shape. The account is then available through <see cref="CurrentAccount"/>. A store that fails
/// (a full disk, a read-only file) is answered 5001 in the same shape.
/// </summary>
internal static class SessionFilter
{
    private static readonly object AccountKey = new();

    public static TBuilder RequireSession<TBuilder>(this TBuilder builder, ReplyKind kind) where TBuilder : IEndpointConventionBuilder
        => builder.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            try
            {
                var accounts = http.RequestServices.GetRequiredService<AccountService>();
                var account = await accounts.FindSessionAsync(http.Request.Cookies[SessionTokens.CookieName]);
                if (account is null)
                    return Replies.Failure(kind, ApiStatus.AuthenticationError, "Authentication failed: sign in again.");
                http.Items[AccountKey] = account;
                return await next(context);
            }
            catch (DbException e)
            {
                RequestFailures.LogStoreFailure(http, e);
                return Replies.Failure(kind, ApiStatus.InternalError, RequestFailures.StoreFailureText);
            }
        });

    public static Account CurrentAccount(this HttpContext context)
        => context.Items[AccountKey] as Account ?? throw new InvalidOperationException("The endpoint does not require a session.");
}
