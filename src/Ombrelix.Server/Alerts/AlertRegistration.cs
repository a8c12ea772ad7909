/*
 * Binds and checks the "Alerts" and "Smtp" settings while services are being registered, then adds
 * the alert classes as singletons around them; the two background loops are hosted only when
 * alerts are enabled.
 */
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Alerts;

public static class AlertRegistration
{
    /// <summary>The alert evaluator, the outbox sender and the mail transport of the "Smtp" settings.</summary>
    public static IServiceCollection AddAlerts(this IServiceCollection services, IConfiguration configuration)
    {
        var alerts = configuration.GetSection("Alerts").Get<AlertSettings>() ?? new AlertSettings();
        // Throws on bad values, so a wrong setting stops the setup instead of surfacing at the
        // first mail.
        alerts.Validate();
        var smtp = configuration.GetSection("Smtp").Get<SmtpSettings>() ?? new SmtpSettings();
        smtp.Validate();
        services.AddSingleton(alerts);
        services.AddSingleton(smtp);
        // The registered store must also implement IAlertStore, or resolving it fails on this
        // cast.
        services.AddSingleton(sp => (IAlertStore)sp.GetRequiredService<IOmbrelixStore>());
        services.AddSingleton<IMailTransport>(_ => smtp.UsesRelay
            ? new SmtpRelayTransport(smtp)
            : new PickupFolderTransport(PickupFolder(configuration)));
        services.AddSingleton<RunningDaySums>();
        // Checker and sender must share this one instance: each AlertLease makes its own Holder
        // name, so two would compete for the lease.
        services.AddSingleton<AlertLease>();
        services.AddSingleton<AlertEvaluator>();
        services.AddSingleton<OutboxSender>();
        services.AddSingleton<AlertService>();
        if (alerts.Enabled)
        {
            // Hosts the singleton itself, so that AlertService wakes the same sender whose loop is
            // waiting.
            services.AddHostedService(sp => sp.GetRequiredService<OutboxSender>());
            services.AddHostedService(sp => sp.GetRequiredService<AlertService>());
        }
        return services;
    }

    /// <summary>The folder mail goes to without a relay: "mail/pickup" under the data folder.</summary>
    public static string PickupFolder(IConfiguration configuration)
        => Path.Combine(configuration[ServerSetup.DataDirectoryKey] ?? ".", "mail", "pickup");
}
