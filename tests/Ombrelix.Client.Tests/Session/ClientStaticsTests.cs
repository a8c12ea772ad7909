/*
 * Guards the client against hidden shared state by reflecting over its assembly and comparing what
 * it finds with two hand-kept lists. One test collects the static fields that could change, the
 * other the static properties with a setter; both turn members into names and pass them to
 * AssertSame, which fails on a name missing from the list as well as on a listed name that no
 * longer exists. The keys must therefore match the output of Name and Display exactly, while the
 * values are reasons for the reader and are not checked. Adding, renaming or removing such a
 * member means changing the list in the same step.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Core;

namespace Ombrelix.Client.Tests.Session;

/// <summary>
/// The client keeps what belongs to a user or a run in its session (<see cref="ClientSession"/>). A static field is
/// state every runtime of the process would share, so each one the client declares is listed here with why it may
/// be shared; and a static property that can be set is one of the forwarders to the current session.
/// </summary>
public sealed class ClientStaticsTests
{
    /// <summary>
    /// Taken from the assembly that declares ClientSession, so statics in other assemblies, such as
    /// a separate library, are not looked at.
    /// </summary>
    private static readonly Assembly Client = typeof(ClientSession).Assembly;

    /// <summary>Static fields that may stay: data that is the same for every user and run.</summary>
    private static readonly Dictionary<string, string> AllowedFields = new()
    {
        ["Alerts.AlertChoices.IntervalValues"] = "the choices of the alert settings, never written",
        ["Alerts.AlertChoices.RainCloudValues"] = "the choices of the alert settings, never written",
        ["Alerts.AlertChoices.RainfallValues"] = "the choices of the alert settings, never written",
        ["Alerts.AlertTime.Options"] = "the hours of the alert settings, never written",
        ["App.HowToPictures.LevelNames"] = "the keys of the how-to legend, never written",
        ["App.HowToPictures.RainLevels"] = "the colours of the how-to legend, never written",
        ["Cloud.SessionRainLayout.Instance"] = "stateless: reads the session on each call",
        ["Cloud.View.RainView.AlertLevelColors"] = "the rain palette, never written",
        ["Cloud.View.RainView.LevelPalette"] = "the rain palette, never written",
        ["Cloud.View.ScreeningView.MaskPalette"] = "the mask palette, never written",
        ["Core.Config.AppConfigReader.Options"] = "serializer options, frozen at first use",
        ["Core.Config.EndpointOverrides.Names"] = "the option and variable names, never written",
        ["Core.Config.EndpointOverrides.None"] = "an immutable record",
        ["Core.Security.DpapiKeyStore.Entropy"] = "the fixed entropy of the key, never written",
        ["Core.Security.SecretServiceKeyStore.Attributes"] = "the fixed lookup attributes of the keyring item, never written",
        ["Core.Startup.AwakeService.ReadOptions"] = "serializer options, frozen at first use",
        ["Display.RainLegend.LevelLowerBounds"] = "the legend's bounds, never written",
        ["L10n.LocalizationData.shipped"] = "the shipped table parsed once, the same for every run (read-only after parsing)",
        ["L10n.LocalizationManager.Options"] = "serializer options, frozen at first use",
        ["Map.Demo.MapDemoScene.Radars"] = "the demo's made-up radars, never written",
        ["Map.Demo.RainDemo.Grid"] = "the demo's grid geometry, never written",
        ["Map.Demo.RainDemo.Rain"] = "the demo's grid, never written",
        ["Map.Ombrelix.JsonHelper.Options"] = "serializer options, frozen at first use",
        ["Map.Ombrelix.MapKeys.ZoomIn"] = "the zoom keys, never written",
        ["Map.Ombrelix.MapKeys.ZoomOut"] = "the zoom keys, never written",
        ["Map.Overlays.RenderQueues.InOrder"] = "a read-only list made from constants",
        ["Web.HowTo.HowToContent.Pages"] = "the how-to pages, a read-only list",
        ["Web.Overlay.PageParser.ButtonInputTypes"] = "the parser's element sets, never written",
        ["Web.Overlay.PageParser.HiddenInputTypes"] = "the parser's element sets, never written",
        ["Web.Overlay.PageParser.Skipped"] = "the parser's element sets, never written",
        ["Web.Overlay.PageParser.TextBlocks"] = "the parser's element sets, never written",
    };

    /// <summary>Static properties with a setter: each forwards to the current session (the part of it named).</summary>
    private static readonly Dictionary<string, string> Forwarders = new()
    {
        ["Alerts.EmailSetting.emailAlertSetting"] = "hand-over to the alert settings: Hand",
        ["Alerts.EmailSetting.pointCodeAlertSetting"] = "hand-over to the alert settings: Hand",
        ["Cloud.CloudScript.Instance"] = "the screen's one component: Instances",
        ["Cloud.WeatherController.Instance"] = "the screen's one component: Instances",
        ["Core.Config.ConfigProvider.LogLevelOverride"] = "the configuration of this run: Run",
        ["Core.Config.ConfigProvider.Overrides"] = "the configuration of this run: Run",
        ["Core.Config.ConfigProvider.confgiComponent"] = "the configuration of this run: Run",
        ["Core.Config.Const.CURRENT_LOCATION"] = "the run's hand-over state: Hand",
        ["Core.CurrentAlertSetting.alertInterval"] = "the alert being edited: Alert",
        ["Core.CurrentAlertSetting.language"] = "the alert being edited: Alert",
        ["Core.CurrentAlertSetting.mailAddress"] = "the alert being edited: Alert",
        ["Core.CurrentAlertSetting.pointCode"] = "the alert being edited: Alert",
        ["Core.CurrentAlertSetting.rainCloudAlertSetting"] = "the alert being edited: Alert",
        ["Core.CurrentAlertSetting.rainfallAmountAlertSetting"] = "the alert being edited: Alert",
        ["Core.CurrentAlertSetting.sendEndTime"] = "the alert being edited: Alert",
        ["Core.CurrentAlertSetting.sendStartTime"] = "the alert being edited: Alert",
        ["Core.CurrentAlertSetting.timeZone"] = "the alert being edited: Alert",
        ["Core.CurrentUserData.clusterId"] = "the signed-in user: User",
        ["Core.CurrentUserData.language"] = "the signed-in user: User",
        ["Core.CurrentUserData.radarId"] = "the signed-in user: User",
        ["Core.CurrentUserData.timezoneId"] = "the signed-in user: User",
        ["Core.CurrentUserData.token"] = "the signed-in user: User",
        ["Core.Startup.AwakeService.Instance"] = "the screen's one component: Instances",
        ["Core.Startup.LocationPermission.Platform"] = "the host's choice for this run: Run",
        ["Core.UserDataUtils.DataFolder"] = "the user-data file of this run: Files",
        ["Core.UserDataUtils.KeyStores"] = "the user-data file of this run: Files",
        ["Core.UserDataUtils.store"] = "the user-data file of this run: Files",
        ["Core.UserDataUtils.storesOf"] = "the user-data file of this run: Files",
        ["Core.UserDataUtils.userData"] = "the user-data file of this run: Files",
        ["Detail.DetailManager.Instance"] = "the screen's one component: Instances",
        ["Detail.Graph.GraphConfig.LEFT_UNIT"] = "the graph shown: Graph",
        ["Detail.Graph.GraphConfig.NUMBER_COLUME"] = "the graph shown: Graph",
        ["Detail.Graph.GraphConfig.RIGHT_UNIT"] = "the graph shown: Graph",
        ["Detail.Graph.GraphConfig.WIDTH_IMAGE"] = "the graph shown: Graph",
        ["Display.PAWRMapInfo.CurrentRadarID"] = "the radar registry: Radars",
        ["Display.ReloadBtnController.SecondsSinceLastUpdate"] = "the slider's shared flags: Slider",
        ["Display.SliderController.Instance"] = "the screen's one component: Instances",
        ["Display.SliderController.IsInNowTime"] = "the slider's shared flags: Slider",
        ["Display.SliderController.IsInPlayMode"] = "the slider's shared flags: Slider",
        ["Display.SliderController.StartReloadData"] = "the slider's shared flags: Slider",
        ["Display.SliderController.showCurrentDatetime"] = "the slider's shared flags: Slider",
        ["Display.SliderState.IsInNowTime"] = "the slider's shared flags: Slider",
        ["Display.SliderState.IsInPlayMode"] = "the slider's shared flags: Slider",
        ["Display.SliderState.StartReloadData"] = "the slider's shared flags: Slider",
        ["Display.SmallIndicator.Instance"] = "the screen's one component: Instances",
        ["L10n.LocalizationData.instance"] = "the screen's one component: Instances",
        ["LayoutMode.IsDesktop"] = "the host's choice for this run: Run",
        ["Map.Ombrelix.CurrentLocation.Instance"] = "the screen's one component: Instances",
        ["Map.Ombrelix.MapController.Instance"] = "the screen's one component: Instances",
        ["Map.Ombrelix.OmbrelixGoogleGeocoding.ProxyOverride"] = "the host's choice for this run: Run",
        ["Map.Ombrelix.PostLoadCheckRadar.Instance"] = "the screen's one component: Instances",
        ["Map.Ombrelix.PostLoadCheckRadar.NeedUpdate"] = "the run's hand-over state: Hand",
        ["Map.Registration.RegisteredPinManager.Instance"] = "the screen's one component: Instances",
        ["Map.Registration.RegisteredPointManager.Instance"] = "the screen's one component: Instances",
        ["Net.ApiManager.AlertCancel"] = "the connection state: Connection",
        ["Net.ApiManager.instance"] = "the screen's one component: Instances",
        ["Net.LoadingBehaviour.Instance"] = "the screen's one component: Instances",
        ["Net.PAWRConnector.HttpOK"] = "the connection state: Connection",
        ["Net.PAWRConnector.LastFailure"] = "the connection state: Connection",
        ["Ombrelix.Controller.Timezone.LanguageSetting.Instance"] = "the screen's one component: Instances",
        ["Ombrelix.Model.Timezone.Timezone.timezoneData"] = "the run's hand-over state: Hand",
        ["Ui.PersistentSingleton.Instance"] = "the screen's one component: Instances",
    };

    /// <summary>
    /// Fields that IsImmutable accepts are dropped before the comparison, so a plain readonly
    /// number or string needs no entry, and listing one would even fail as "no longer there".
    /// </summary>
    [Fact]
    public void Every_static_field_is_shared_data_named_here()
    {
        AssertSame(AllowedFields, StaticFields().Where(f => !IsImmutable(f)).Select(Name));
    }

    /// <summary>
    /// Private setters count as well, since SetMethod also returns non-public accessors. A
    /// forwarder needs hand-written accessors: a settable static auto-property would satisfy this
    /// test once listed, but its backing field would then turn up in the field test under the same
    /// name and fail there.
    /// </summary>
    [Fact]
    public void Every_settable_static_property_is_a_named_forwarder()
    {
        // DeclaredOnly reports a property at the type that declares it, so derived types do not
        // repeat it under their own names.
        var found = Types()
            .SelectMany(t => t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(p => p.SetMethod is not null)
            .Select(p => Display(p.DeclaringType!) + "." + p.Name);
        AssertSame(Forwarders, found);
    }

    /// <summary>
    /// Compares both ways and reports both differences in one message, so a rename shows its new
    /// name in the first part and its old name in the second. Sorting keeps the message the same
    /// from run to run.
    /// </summary>
    private static void AssertSame(Dictionary<string, string> listed, IEnumerable<string> found)
    {
        // Names that come out equal merge into one here. Display drops the number of type
        // parameters, so two generic types that differ only in that number would share an entry.
        var names = found.ToHashSet(StringComparer.Ordinal);
        var notListed = names.Where(n => !listed.ContainsKey(n)).Order(StringComparer.Ordinal).ToList();
        // Stale entries fail too; otherwise a field added later under an old name would be let
        // through on a reason written for something else.
        var gone = listed.Keys.Where(n => !names.Contains(n)).Order(StringComparer.Ordinal).ToList();
        Assert.True(notListed.Count == 0 && gone.Count == 0,
            "Not listed (move it into the session, or list it with its reason):\n  " + string.Join("\n  ", notListed)
            + "\nListed but no longer there:\n  " + string.Join("\n  ", gone));
    }

    /// <summary>
    /// Covers nested and non-public types. The attribute check leaves out helper types the compiler
    /// adds, such as those that hold lambdas, and the check for '&lt;' also catches names like
    /// &lt;Module&gt;, which does not carry the attribute.
    /// </summary>
    private static IEnumerable<Type> Types()
        => Client.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && !t.Name.StartsWith('<'));

    /// <summary>
    /// Constants are left out because IsLiteral is true for them. In the filter &amp;&amp; binds
    /// tighter than ||, so the last condition stands alone: backing fields of auto-properties carry
    /// the CompilerGenerated attribute and would be lost without it, and with them the state behind
    /// a static auto-property.
    /// </summary>
    private static IEnumerable<FieldInfo> StaticFields()
        => Types().SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) || f.Name.EndsWith("k__BackingField", StringComparison.Ordinal));

    // A readonly field of a type whose values cannot change is a constant in all but name.
    private static bool IsImmutable(FieldInfo field)
    {
        // A field that can be reassigned is shared state whatever its type: a static int needs an
        // entry, while a static readonly int goes on to the type checks.
        if (!field.IsInitOnly) return false;
        // The declared type decides, not the object held at run time. A static readonly int[]
        // matches none of the cases, because its elements can still be written, and so needs an
        // entry; so does a field declared as IReadOnlyList, even if it holds an immutable list.
        // Types in the frozen and immutable collection namespaces pass whatever their elements
        // are. Other structs go to IsPlainValue, which accepts a struct of two ints but refuses
        // one with an array inside.
        var t = field.FieldType;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(TimeSpan)
               || t == typeof(DateTime) || t == typeof(DateTimeOffset) || t == typeof(System.Text.RegularExpressions.Regex)
               || t == typeof(System.Globalization.CultureInfo) || t == typeof(Type)
               || t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable" or "NodaTime.Text"
               || IsPlainValue(t);
    }

    // A struct whose fields are all numbers, enums, strings or such structs: a readonly copy of it cannot change.
    private static bool IsPlainValue(Type t)
        => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
           || t.IsValueType && !t.IsGenericTypeDefinition
              && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType != t && IsPlainValue(f.FieldType));

    /// <summary>
    /// Gives a field the name it has in the lists. A backing field is shown as its property: in
    /// "&lt;Instance&gt;k__BackingField" the '&gt;' is at index 9, so the range 1..9 yields
    /// "Instance".
    /// </summary>
    private static string Name(FieldInfo f)
    {
        var name = f.Name.EndsWith("k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return Display(f.DeclaringType!) + "." + name;
    }

    /// <summary>
    /// Builds the type part of a key. A nested type C in class B of namespace A becomes "A.B+C",
    /// the namespace being added once, at the outermost type. A type without a namespace is given
    /// by its bare name, as in "LayoutMode.IsDesktop".
    /// </summary>
    private static string Display(Type t)
    {
        // Cuts the suffix that counts type parameters, so "PersistentSingleton`1" is listed as
        // "PersistentSingleton".
        var name = t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] : t.Name;
        return t.DeclaringType is { } outer ? Display(outer) + "+" + name : (t.Namespace is { } ns ? ns + "." : "") + name;
    }
}
