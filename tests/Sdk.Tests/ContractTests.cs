/*
 * Pins how the analytics contract and the user-action catalog turn into data objects and JSON and
 * back, and how the event validator behaves. The asset tests build an asset in memory, send it out
 * through ToData or ExportToJson or fill it through ImportFromJson, and compare names, order and
 * defaults with and without normalisation. xUnit creates a new instance of the class for each
 * test, so the host in _t is set up before a test body runs and disposed after it. The validator
 * is static, so its tests call its reset or clear methods themselves. The last test loads the two
 * built-in assets and expects normalising to change nothing in their export.
 */
using System.Text.Json;
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class ContractTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The r! only quiets the compiler: a null passed in required stays null in the list. Limit and
    /// severity are mandatory here, so a test never leans on a rule's defaults by accident.
    /// </summary>
    private static EventRule Rule(string? name, int limit, Severity severity, params string?[] required) =>
        new() { eventName = name, requiredParams = required.Select(r => r!).ToList(), maxFireCountPerRun = limit, notInAllowListSeverity = severity };

    [Fact]
    public void Exporting_with_normalisation_trims_drops_empty_and_repeated_names_and_sorts_by_name()
    {
        var asset = DataAsset.CreateInstance<AnalyticsContractAsset>();
        // Five entries become two rules. " b" and "b" are one name after trimming, and the first
        // of them wins, so b keeps limit 3 and Warning rather than 9 and Info. The null and the
        // empty name are dropped, and "a" moves to the front.
        asset.rules = new List<EventRule?>
        {
            Rule(" b", 3, Severity.Warning, " stage", "stage", "", "mode "),
            Rule("a", -1, Severity.Error),
            Rule("b", 9, Severity.Info),
            null,
            Rule("", 1, Severity.Info),
        };
        var data = asset.ToData();
        Assert.Equal(1, data.schemaVersion);
        Assert.Equal(new[] { "a", "b" }, data.rules!.Select(r => r!.eventName));
        var b = data.rules![1]!;
        Assert.Equal((3, Severity.Warning), (b.maxFireCountPerRun, b.notInAllowListSeverity));
        // " stage" and "stage" collapse into one, the empty entry goes and "mode " is trimmed.
        // Unlike the rules, parameters keep the order in which they were first seen: stage stays
        // ahead of mode.
        Assert.Equal(new[] { "stage", "mode" }, b.requiredParams);

        var json = asset.ExportToJson(prettyPrint: false);
        // Pins the member order and the severity as a number: Error is written as 2. Renumbering
        // the enum or reordering members would change the exported text and fail here.
        Assert.StartsWith("{\"schemaVersion\":1,\"rules\":[{\"eventName\":\"a\",\"requiredParams\":[],\"maxFireCountPerRun\":-1,\"notInAllowListSeverity\":2}", json);
        Assert.Contains("\n", asset.ExportToJson());
    }

    [Fact]
    public void Sorting_is_ordinal_upper_case_first()
    {
        var asset = DataAsset.CreateInstance<AnalyticsContractAsset>();
        // Ordinal order goes by character code: B is 66, a is 97, b is 98. The three results also
        // show that b and B count as different names and are not merged.
        asset.rules = new List<EventRule?> { Rule("b", 0, Severity.Info), Rule("B", 0, Severity.Info), Rule("a", 0, Severity.Info) };
        Assert.Equal(new[] { "B", "a", "b" }, asset.ToData().rules!.Select(r => r!.eventName));
    }

    [Fact]
    public void Importing_without_normalisation_trims_names_and_required_parameters_but_keeps_empties_repeats_and_order()
    {
        var asset = DataAsset.CreateInstance<AnalyticsContractAsset>();
        // The four rules stay four and in order: names are trimmed, the second z is kept and a
        // null name becomes an empty one. Required parameters are treated more strictly even with
        // normalize: false: " p", "p" and "" end up as the single p.
        asset.ImportFromJson("{\"rules\":[{\"eventName\":\" z \",\"requiredParams\":[\" p\",\"p\",\"\"]},{\"eventName\":\"\"},{\"eventName\":\"z\"},{\"eventName\":null}]}", normalize: false);
        Assert.Equal(new[] { "z", "", "z", "" }, asset.rules!.Select(r => r!.eventName));
        Assert.Equal(new[] { "p" }, asset.rules![0]!.requiredParams);
        // This entry has nothing but a name, so the values come from the defaults: -1 and Error,
        // not the zero values of int and of the enum.
        Assert.Equal((-1, Severity.Error), (asset.rules![1]!.maxFireCountPerRun, asset.rules![1]!.notInAllowListSeverity));

        // Normalising is the default on import, so the same kind of input now loses its empty and
        // repeated names.
        asset.ImportFromJson("{\"rules\":[{\"eventName\":\" z \"},{\"eventName\":\"\"},{\"eventName\":\"z\"}]}");
        Assert.Equal(new[] { "z" }, asset.rules!.Select(r => r!.eventName));
    }

    [Theory]
    [InlineData("   ", "JSON is null/empty.")]
    [InlineData("", "JSON is null/empty.")]
    [InlineData(null, "JSON is null/empty.")]
    [InlineData("null", "Failed to parse JSON into AnalyticsContractData.")]
    public void A_blank_or_empty_import_raises_and_leaves_the_asset_as_it_was(string? json, string message)
    {
        var asset = DataAsset.CreateInstance<AnalyticsContractAsset>();
        asset.rules = new List<EventRule?> { Rule("keep", 1, Severity.Info) };
        // ThrowsAny accepts every exception type, which lets one theory cover blank text and the
        // JSON literal null; the message tells the two failures apart.
        var e = Assert.ThrowsAny<Exception>(() => asset.ImportFromJson(json));
        Assert.Equal(message, e.Message);
        Assert.Equal("keep", Assert.Single(asset.rules!)!.eventName);
        // Broken JSON fails inside the parser, at a different point from the cases above, so the
        // old rules are checked again: an import may replace them only once parsing has succeeded.
        Assert.ThrowsAny<JsonException>(() => asset.ImportFromJson("{broken"));
        Assert.Equal("keep", Assert.Single(asset.rules!)!.eventName);
    }

    [Fact]
    public void A_catalog_of_names_only_exports_one_action_per_name()
    {
        var asset = DataAsset.CreateInstance<UserActionCatalogAsset>();
        // With no actions set, the actions are built from the names. Normalised, the three names
        // give a and b, each with an empty parameter list rather than a null one.
        asset.actionNames = new List<string?> { "a", "a", " b" };
        var normal = asset.ToData();
        Assert.Equal(2, normal.schemaVersion);
        Assert.Equal(new[] { "a", "b" }, normal.actions!.Select(a => a!.actionName));
        Assert.All(normal.actions!, a => Assert.Empty(a!.parameters!));
        Assert.Equal(new[] { "a", "b" }, normal.actionNames);

        // Without normalisation the same names give three actions: the repeat and the leading
        // space survive in both lists.
        var raw = asset.ToData(normalize: false);
        Assert.Equal(new[] { "a", "a", " b" }, raw.actions!.Select(a => a!.actionName));
        Assert.Equal(new[] { "a", "a", " b" }, raw.actionNames);
    }

    [Fact]
    public void Catalog_parameters_are_normalised_by_key_with_their_allowed_values()
    {
        var asset = DataAsset.CreateInstance<UserActionCatalogAsset>();
        // Four entries collapse into one: " mode" and "mode" share a key once trimmed, and the
        // null and the blank key are dropped. The allowed values shrink the same way, from three
        // to the single "normal".
        asset.commonParams = new List<ParamSpec?> { new() { key = " mode", allowedValues = new() { "normal", " normal", "" } }, new() { key = "mode" }, null, new() { key = " " } };
        // "x" and " x" are the same action after trimming. The survivor still has parameter k, so
        // the first one is kept and not the later one without parameters.
        asset.actions = new List<ActionSpec?> { new() { actionName = "x", parameters = new() { new() { key = "k", required = false } } }, new() { actionName = " x" } };
        var data = asset.ToData();
        var mode = Assert.Single(data.commonParams!)!;
        // required was not set on this parameter, so true is its default; the explicit false on k
        // below has to survive.
        Assert.Equal(("mode", true), (mode.key, mode.required));
        Assert.Equal(new[] { "normal" }, mode.allowedValues);
        var x = Assert.Single(data.actions!)!;
        Assert.False(Assert.Single(x.parameters!)!.required);
    }

    [Fact]
    public void An_empty_event_name_is_imported_as_user_action_but_exported_as_it_is()
    {
        var asset = DataAsset.CreateInstance<UserActionCatalogAsset>();
        asset.ImportFromJson("{\"userActionEventName\":\"\",\"actionParamKey\":null,\"actionNames\":[\"a\"]}");
        // Import replaces both an empty and a null value with "user_action".
        Assert.Equal(("user_action", "user_action"), (asset.userActionEventName, asset.actionParamKey));
        Assert.Equal("a", Assert.Single(asset.actions!)!.actionName);

        // Export is less strict than import: the empty event name passes through unchanged, and
        // just the null key falls back to "user_action".
        asset.userActionEventName = "";
        asset.actionParamKey = null;
        var data = asset.ToData();
        Assert.Equal(("", "user_action"), (data.userActionEventName, data.actionParamKey));
        Assert.Equal("Failed to parse JSON into UserActionCatalogData.", Assert.Throws<InvalidOperationException>(() => asset.ImportFromJson("null")).Message);
        Assert.Equal("JSON is null/empty.", Assert.Throws<ArgumentException>(() => asset.ImportFromJson(" \t ")).Message);
    }

    [Fact]
    public void The_validator_is_switched_off_and_records_nothing()
    {
        // The validator's state is static and could come from a test that ran earlier, so it is
        // reset before anything is asserted.
        AnalyticsEventValidator.ResetOnPlay();
        // The first call pairs parameter "a" with a third argument naming "x", the second has an
        // empty name and nulls. Neither may throw or leave a violation, an attempt or a log line.
        AnalyticsEventValidator.Validate("stage_start", new[] { AnalyticsParameter.Text("a", "b") }, new[] { "x" });
        AnalyticsEventValidator.Validate("", null, null);
        Assert.False(AnalyticsEventValidator.IsEnabled);
        Assert.False(AnalyticsEventValidator.HasErrors);
        Assert.Empty(AnalyticsEventValidator.Violations);
        Assert.Empty(AnalyticsEventValidator.Attempts);
        Assert.False(Log.Contains("ANALYTICS_VALIDATION"));
    }

    [Fact]
    public void Values_are_formatted_in_the_invariant_culture()
    {
        // German culture writes 1,5 with a comma, so a formatter that used the current culture
        // would fail here.
        AnalyticsTestKit.InCulture("de-DE", () =>
        {
            Assert.Equal("1.5", AnalyticsEventValidator.FormatValue(1.5f));
            Assert.Equal("2.25", AnalyticsEventValidator.FormatValue(2.25));
        });
        Assert.Equal("null", AnalyticsEventValidator.FormatValue(null));
        // Lower case is the formatter's own choice: bool.ToString() in .NET gives "True".
        Assert.Equal("true", AnalyticsEventValidator.FormatValue(true));
        Assert.Equal("12", AnalyticsEventValidator.FormatValue(12L));
    }

    [Fact]
    public void Parameter_names_and_values_are_read_from_the_service_record()
    {
        var pairs = AnalyticsEventValidator.ExtractParams(new object[] { AnalyticsParameter.Text("a", "x"), AnalyticsParameter.Integer("n", 3) });
        Assert.Equal(new[] { "a=x", "n=3" }, pairs.Select(p => p.ToString()));
        // A three-state flag: null until something has been examined, true after a name could be
        // read, false after an object without one. Clear puts it back to null, which keeps the
        // next check from seeing this result.
        Assert.True(AnalyticsEventValidator.ParamKeyReadable);
        AnalyticsEventValidator.Clear();
        Assert.Null(AnalyticsEventValidator.ParamKeyReadable);
        Assert.Empty(AnalyticsEventValidator.ExtractParams(new object[] { 5 }));
        Assert.False(AnalyticsEventValidator.ParamKeyReadable);
    }

    [Fact]
    public void The_built_in_assets_load_and_are_already_in_normal_form()
    {
        var contract = Assets.Load<AnalyticsContractAsset>("AnalyticsContract")!;
        Assert.NotEmpty(contract.rules!);
        // Comparing the raw export with the normalised one proves the stored asset is sorted,
        // trimmed and free of repeats. A rule added out of order fails here.
        var raw = contract.ExportToJson(normalize: false);
        Assert.Equal(raw, contract.ExportToJson(normalize: true));
        // Apart from the two names excluded here, each default event name needs a rule in the
        // contract, so a new default name fails until the asset has one.
        Assert.All(SDKLogsPrefs.DefaultEventNames.Where(n => n is not "sdk_initialized" and not "ads_request_show"),
            n => Assert.Contains(contract.rules!, r => r!.eventName == n));

        var catalog = Assets.Load<UserActionCatalogAsset>("UserActionCatalog")!;
        Assert.Equal("user_action", catalog.userActionEventName);
        Assert.Equal(catalog.ExportToJson(normalize: false), catalog.ExportToJson());
        // This order is not alphabetical although the normalised export equals the raw one:
        // catalog actions keep their order, while contract rules are sorted.
        Assert.Equal(new[] { "select_role", "interact_ultility", "use_booster", "click_btn", "open_popup" }, catalog.actionNames);
    }
}
