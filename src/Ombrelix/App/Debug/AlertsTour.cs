#if DEBUG
using Alerts;
using Menu;
using Alerts.Model;
using Core.Config;
using Map.Registration.Model;
using Net;
using Ombrelix.Engine;

namespace App;

/// <summary>
/// Debug builds only: for a screenshot of the alert screens, registers two places with two addresses on the
/// server, then opens the places list ("places"), the first place's recipients ("recipients") or the first
/// address's alert settings ("settings").
/// </summary>
public sealed class AlertsTour : Component
{
    public string Target = "places";
    public MenuView? menu;
    private int _step;

    protected override void Start()
    {
        var first = new RegisteredPoint { clusterId = "kansai", lat = 34.7025f, lon = 135.4959f, address = "大阪府大阪市北区梅田", pointName = "Home" };
        AlertsApi.Post(ConstantConfig.MyPointsAPI, first, reply =>
        {
            if (!ResponseMessage.TryParse(reply, out var made) || made.result is not { } code) return;
            var second = new RegisteredPoint { clusterId = "kansai", lat = 34.6851f, lon = 135.5136f, address = "大阪府大阪市中央区", pointName = "Office by the castle" };
            AlertsApi.Post(ConstantConfig.MyPointsAPI, second, _ =>
                AlertsApi.Post(ConstantConfig.MailAPI, Mail(code, "family@example.com"), _ =>
                    AlertsApi.Post(ConstantConfig.MailAPI, Mail(code, "me.at.work@example.co.jp"), _ => _step = 1)));
        });
    }

    public void With(string target, MenuView view)
    {
        Target = target;
        menu = view;
    }

    private static RegisterMail Mail(string code, string address) => new() { pointCode = code, mailAddress = address, language = "en", timezone = "Asia/Tokyo" };

    protected override void Update()
    {
        if (menu?.Alerts is not { } alerts) return;
        switch (_step)
        {
            case 1:
                alerts.PlacesSheet.gameObject.SetActive(true);
                _step = 2;
                break;
            case 2 when alerts.Places.m_listPoints.Count > 0 && Target != "places":
                alerts.Places.m_listPoints[0].BtnEmail();
                _step = 3;
                break;
            case 3 when alerts.Recipients.emails.Count > 0 && Target == "settings":
                alerts.Recipients.emails[0].DataAlertMail();
                _step = 4;
                break;
        }
    }
}
#endif
