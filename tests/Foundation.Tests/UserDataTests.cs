/*
 * Covers the player record at two levels. UserManager loads it from Prefs under user_data and
 * claims or spends resources, while UserData and DynamicField hold the typed fields and their JSON
 * form. Manager tests open a TempDataHost and call Loaded, after which the static members of
 * UserManager act on that manager's record. Comparing the stored text with the value in memory
 * shows whether and when a save took place. Tests of UserData and DynamicField alone need no host.
 */
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class UserDataTests
{
    /// <summary>
    /// The whole text is compared, so field order counts as well as content. FieldType 0 marks a
    /// string and 1 an int.
    /// </summary>
    private const string DefaultJson =
        "{\"user_name\":{\"Value\":\"NewPlayer\",\"FieldType\":0},\"user_id\":{\"Value\":\"01\",\"FieldType\":0}," +
        "\"user_avatar\":{\"Value\":0,\"FieldType\":1},\"user_frame\":{\"Value\":0,\"FieldType\":1}," +
        "\"user_level\":{\"Value\":0,\"FieldType\":1},\"user_coin\":{\"Value\":0,\"FieldType\":1}}";

    /// <summary>
    /// LoadData is a routine that advances with the frames, so it is run to its end before a test
    /// reads the record.
    /// </summary>
    private static UserManager Loaded(TempDataHost h)
    {
        var manager = h.Add<UserManager>("user");
        h.RunToEnd(manager, manager.LoadData());
        return manager;
    }

    [Fact]
    public void First_launch_creates_and_stores_the_default_record()
    {
        using var h = new TempDataHost();
        var manager = Loaded(h);
        Assert.Same(manager, UserManager.Instance);
        Assert.Equal(DefaultJson, Prefs.GetString("user_data"));
        Assert.Equal(0, UserManager.Level);
        Assert.Equal("NewPlayer", UserManager.UserName);
        Assert.Equal(0, UserManager.Coin);
    }

    [Fact]
    public void Claims_survive_a_restart()
    {
        string dir;
        // This host must be disposed before the second one opens the same folder. The folder is
        // what carries the record over, and the test makes no explicit save call.
        using (var h = new TempDataHost())
        {
            dir = h.DataDir;
            Loaded(h);
            UserManager.ClaimResource(ResourceType.Coin, 50);
            UserManager.LevelUp();
        }
        using (var h = new TempDataHost(dir))
        {
            Loaded(h);
            Assert.Equal(50, UserManager.Coin);
            Assert.Equal(1, UserManager.Level);
        }
    }

    [Fact]
    public void Claim_adds_then_runs_the_callback_then_saves()
    {
        using var h = new TempDataHost();
        Loaded(h);
        int coinsSeenByCallback = -1;
        UserManager.ClaimResource(new ResourceData(ResourceType.Coin, 7), () =>
        {
            // Memory already holds 7 while Prefs still holds 0, which fixes the order as add,
            // callback, save.
            coinsSeenByCallback = UserManager.Coin;
            Assert.Contains("\"user_coin\":{\"Value\":0,", Prefs.GetString("user_data"));
        });
        Assert.Equal(7, coinsSeenByCallback);
        Assert.Contains("\"user_coin\":{\"Value\":7,", Prefs.GetString("user_data"));
    }

    [Fact]
    public void Claim_of_an_unregistered_resource_adds_nothing_but_runs_the_callback_and_saves()
    {
        using var h = new TempDataHost();
        var manager = Loaded(h);
        // The claim changes no balance, so the stored text would look the same with or without a
        // save. The marker makes the save visible.
        manager.User!.AddOrUpdateField("marker", 1);
        bool called = false;
        UserManager.ClaimResource(ResourceType.Ticket, 5, () => called = true);
        Assert.True(called);
        Assert.Equal(0, UserManager.Coin);
        Assert.Equal(0, UserManager.GetResourceValue(ResourceType.Ticket));
        Assert.Contains("\"marker\"", Prefs.GetString("user_data"));
        // Neither the claim nor the read may add a field for the resource. The search for icket
        // matches the name with a capital or a small t.
        Assert.DoesNotContain(manager.User.data, f => f.Name.Contains("icket"));
    }

    [Fact]
    public void Negative_claim_changes_nothing_and_runs_no_callback()
    {
        using var h = new TempDataHost();
        Loaded(h);
        bool called = false;
        UserManager.ClaimResource(ResourceType.Coin, -3, () => called = true);
        Assert.False(called);
        Assert.Equal(0, UserManager.Coin);
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 60)]
    public void List_claims_skip_negative_entries_and_apply_the_multiplier(int multiply, int expected)
    {
        using var h = new TempDataHost();
        Loaded(h);
        // The negative entry is skipped, not deducted: 10 + 20 = 30, or 60 with the multiplier 2.
        // The callback runs once for the list, not once per entry.
        var rewards = new List<ResourceData> { new(ResourceType.Coin, 10), new(ResourceType.Coin, -5), new(ResourceType.Coin, 20) };
        int calls = 0;
        if (multiply == 1) UserManager.ClaimResource(rewards, () => calls++);
        else UserManager.ClaimResource(rewards, multiply, () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(expected, UserManager.Coin);
        Assert.Contains($"\"user_coin\":{{\"Value\":{expected},", Prefs.GetString("user_data"));
    }

    /// <summary>
    /// Spending exactly the balance succeeds and leaves 0, while 31 out of 30 fails and takes
    /// nothing. A null success means that neither callback runs, which is what a negative amount
    /// leads to.
    /// </summary>
    [Theory]
    [InlineData(30, 20, true, 10)]
    [InlineData(30, 30, true, 0)]
    [InlineData(30, 31, false, 30)]
    [InlineData(30, -5, null, 30)]
    public void Spend_takes_the_amount_only_when_there_is_enough(int have, int spend, bool? success, int left)
    {
        using var h = new TempDataHost();
        Loaded(h);
        UserManager.ClaimResource(ResourceType.Coin, have);
        bool? outcome = null;
        UserManager.SpendResource(ResourceType.Coin, spend, () => outcome = true, () => outcome = false);
        Assert.Equal(success, outcome);
        Assert.Equal(left, UserManager.Coin);
        Assert.Contains($"\"user_coin\":{{\"Value\":{left},", Prefs.GetString("user_data"));
    }

    /// <summary>
    /// The rows break the record in different ways: text that is not JSON, an array in place of an
    /// object, an unknown type number, a value that does not fit its type, and a missing type.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"user_coin\":{\"Value\":5,\"FieldType\":7}}")]
    [InlineData("{\"user_coin\":{\"Value\":\"lots\",\"FieldType\":1}}")]
    [InlineData("{\"user_coin\":{\"Value\":5}}")]
    public void Unreadable_stored_record_falls_back_to_the_default_with_a_log_line(string stored)
    {
        using var h = new TempDataHost();
        // Must come before Loaded, because the load reads this text.
        Prefs.SetString("user_data", stored);
        Loaded(h);
        Assert.Equal("NewPlayer", UserManager.UserName);
        Assert.Equal(0, UserManager.Coin);
        Assert.True(Log.Contains("Stored user data could not be read"));
        // Unlike a first launch, the fallback is not written back by the load, so the unreadable
        // text is still in Prefs.
        Assert.Equal(stored, Prefs.GetString("user_data"));
    }

    [Fact]
    public void Field_reads_give_the_typed_value_a_marker_for_the_wrong_type_or_remember_the_default()
    {
        using var h = new TempDataHost();
        var manager = Loaded(h);
        // An existing field of another type gives a marker, not the default passed in and not a
        // converted value: -9999 for numbers and empty text for strings. Even an int field read as
        // a float gives -9999.
        Assert.Equal(-9999, manager.GetFieldInt("user_name", 3));
        Assert.Equal(-9999f, manager.GetFieldFloat("user_coin", 1f));
        Assert.Equal("", manager.GetFieldString("user_level", "x"));

        // A field that does not exist returns the default and is also appended to the record with
        // it, which is why Last() finds it.
        Assert.Equal(3, manager.GetFieldInt("stars", 3));
        var added = manager.User!.data.Last();
        Assert.Equal(("stars", FieldType.Int, 3), (added.Name, added.FieldType, added.intValue));
        // Names are case-sensitive: User_Level does not match user_level and becomes a new field.
        Assert.Equal(0, manager.GetFieldInt("User_Level", 0));
        Assert.Equal("User_Level", manager.User.data.Last().Name);
    }

    [Fact]
    public void Adding_to_fields_follows_their_types()
    {
        var user = new UserData();
        user.AddOrUpdateField("n", 2);
        user.AddOrUpdateField("s", "text");
        user.AddOrUpdateField("f", 1.5f);
        Assert.Equal(5, user.AddValueToField("n", 3));
        // Adding to a field of another type returns 0 and leaves it alone, so n is still 5 in the
        // final list. A missing field is created with the added amount as its value.
        Assert.Equal(0, user.AddValueToField("s", 3));
        Assert.Equal(0f, user.AddValueToField("n", 1f));
        Assert.Equal(2f, user.AddValueToField("f", 0.5f));
        Assert.Equal(4, user.AddValueToField("new", 4));
        Assert.Equal(0.25f, user.AddValueToField("newf", 0.25f));
        Assert.Equal(new object[] { 5, "text", 2f, 4, 0.25f }, user.data.Select(f => f.Value!));
    }

    /// <summary>
    /// In plain int arithmetic 2147483646 + 5 would wrap round to -2147483645; the field stops at
    /// int.MaxValue instead, and at int.MinValue in the other direction.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void Adding_to_an_int_field_saturates_at_the_limits(int start, int add, int total)
    {
        var user = new UserData();
        user.AddOrUpdateField("Coin", start);
        Assert.Equal(total, user.AddValueToField("Coin", add));
    }

    [Fact]
    public void Setting_a_value_switches_the_field_type()
    {
        var field = new DynamicField("x", 3);
        Assert.Equal(FieldType.Int, field.FieldType);
        field.Value = "three";
        Assert.Equal((FieldType.String, (object?)"three"), (field.FieldType, field.Value));
        field.Value = 2.5f;
        Assert.Equal((FieldType.Float, (object?)2.5f), (field.FieldType, field.Value));
        // A double has no field type of its own, so it is kept as the text 2.5 with type String,
        // while the float above stays a Float.
        field.Value = 2.5d;
        Assert.Equal((FieldType.String, (object?)"2.5"), (field.FieldType, field.Value));
    }

    [Fact]
    public void Stored_form_round_trips_with_invariant_numbers_in_any_culture()
    {
        // German formatting writes 1,25 with a comma, which would break the JSON number, so this
        // culture exposes any formatting that depends on the current one.
        using var c = new CultureSwitch("de-DE");
        var user = new UserData();
        user.AddOrUpdateField("name", "Ana \"A\"");
        user.AddOrUpdateField("speed", 1.25f);
        user.AddOrUpdateField("coins", -4);
        var json = user.ToJson();
        Assert.Equal("{\"name\":{\"Value\":\"Ana \\u0022A\\u0022\",\"FieldType\":0},\"speed\":{\"Value\":1.25,\"FieldType\":2},\"coins\":{\"Value\":-4,\"FieldType\":1}}", json);
        var back = UserData.FromJson(json);
        Assert.Equal(user.data.Select(f => (f.Name, f.FieldType, f.Value)), back.data.Select(f => (f.Name, f.FieldType, f.Value)));
    }

    [Theory]
    [InlineData("0", FieldType.String)]
    [InlineData("1", FieldType.Int)]
    [InlineData("2", FieldType.Float)]
    public void Type_tokens_map_to_field_types(string token, FieldType expected) =>
        Assert.Equal(expected, UserData.TypeTokenMapping(token));

    /// <summary>
    /// Three is the first number past the known types. The mapping itself throws, whereas loading a
    /// record with type 7 ends in the default record and a log line.
    /// </summary>
    [Fact]
    public void Unknown_type_token_is_not_implemented() =>
        Assert.Throws<NotImplementedException>(() => UserData.TypeTokenMapping("3"));
}
