using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Browser;

/// <summary>A fact that runs only where Debian's Chromium is installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string ChromiumPath = "/usr/bin/chromium";

    public ChromiumFactAttribute()
    {
        if (!File.Exists(ChromiumPath))
            Skip = $"Chromium is not installed at {ChromiumPath} (apt-get install chromium); the browser test needs it.";
    }
}

public sealed class LoginInBrowserTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [ChromiumFact]
    public async Task A_person_registers_signs_in_and_reaches_the_download_page_with_the_token_cookie()
    {
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumFactAttribute.ChromiumPath,
            Headless = true,
        });
        var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();

        await page.GotoAsync(new Uri(fixture.BaseAddress, "account/login?lang=en").ToString());
        await page.GetByRole(AriaRole.Link, new() { Name = "Create an account" }).ClickAsync();
        await page.GetByLabel("User name").FillAsync("browser.user");
        await page.GetByLabel("Password", new() { Exact = true }).FillAsync("clouds-over-osaka");
        await page.GetByLabel("Password again").FillAsync("clouds-over-osaka");
        await page.GetByRole(AriaRole.Button, new() { Name = "Create account" }).ClickAsync();

        // The address is polled rather than awaited through the frame's load event: after a form post and
        // its redirect, Chromium's "load" can reach the driver before the waiter is listening, and the wait
        // then runs out although the page is there.
        await Assertions.Expect(page).ToHaveURLAsync(new Regex(@"/account/login\?lang=en&registered=1$"));
        await page.GetByLabel("User name").FillAsync("browser.user");
        await page.GetByLabel("Password").FillAsync("clouds-over-osaka");
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();

        await Assertions.Expect(page).ToHaveURLAsync(new Regex(@"/DL\?lang=en$"));
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("You are signed in");
        var cookie = Assert.Single(await context.CookiesAsync(), c => c.Name == "X-Talvek-Token");
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Lax, cookie.SameSite);
        Assert.False(string.IsNullOrEmpty(cookie.Value));
    }
}
