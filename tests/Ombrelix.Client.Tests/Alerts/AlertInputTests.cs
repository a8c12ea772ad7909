using Alerts;

namespace Ombrelix.Client.Tests.Alerts;

/// <summary>The address check and the time entry of the alert screens.</summary>
public sealed class AlertInputTests
{
    [Theory]
    [InlineData("a@b.jp", true)]
    [InlineData("first_last-1+tag@mail-box.example.com", true)]
    [InlineData("first.last_2@example.co.uk", true)]
    [InlineData("first.la+st@example.com", false)] // a plus sign after the first dot of the local part
    [InlineData("user@example.my-host.com", false)] // a hyphen in a later domain label
    [InlineData("user@localhost", false)] // no dot in the domain
    [InlineData("user@example.c", false)] // last label of one letter
    [InlineData("user@example.c0m", false)] // a digit in the last label
    [InlineData("user name@example.com", false)]
    [InlineData(" user@example.com", false)]
    [InlineData("user@example.com ", false)]
    [InlineData("user@example.com\n", false)]
    [InlineData("", false)]
    [InlineData("@example.com", false)]
    public void The_address_check_accepts_only_whole_addresses_of_the_accepted_form(string text, bool valid)
        => Assert.Equal(valid, AlertChoices.IsMailAddress(text));

    [Theory]
    // field, caret, typed, backspace -> field, caret
    [InlineData("00:00", 1, "7", false, "07:00", 2)]
    [InlineData("07:00", 2, "5", false, "05:00", 2)] // 75 is no hour: restart from the digit
    [InlineData("01:00", 2, "2", false, "12:00", 2)]
    [InlineData("02:00", 2, "3", false, "23:00", 2)]
    [InlineData("02:00", 2, "4", false, "04:00", 2)] // 24 is no hour
    [InlineData("12:00", 4, "4", false, "12:04", 5)]
    [InlineData("12:04", 5, "5", false, "12:45", 5)]
    [InlineData("12:45", 5, "9", false, "12:59", 5)]
    [InlineData("12:07", 5, "3", false, "12:03", 5)] // 73 is no minute
    [InlineData("12:34", 3, "7", false, "12:34", 3)] // at the colon nothing happens
    [InlineData("12:34", 1, "", true, "00:34", 2)]
    [InlineData("12:34", 4, "", true, "12:00", 5)]
    [InlineData("12:34", 4, "x", false, "12:34", 4)]
    public void Digits_shift_through_the_hour_or_the_minute_part(string field, int caret, string typed, bool backspace, string text, int newCaret)
        => Assert.Equal((text, newCaret), AlertTime.TypeInto(field, caret, typed, backspace));

    [Fact]
    public void An_end_at_midnight_is_the_end_of_the_day_and_the_arrows_wrap_around_it()
    {
        Assert.Equal("23:59", AlertTime.FieldText(TimeOnly.MinValue, isStartTime: false));
        Assert.Equal("00:00", AlertTime.FieldText(TimeOnly.MinValue, isStartTime: true));
        Assert.Equal("2359", AlertTime.ToWire(AlertTime.FieldText(TimeOnly.MinValue, isStartTime: false)));
        Assert.Equal("00:05", AlertTime.ToField(new TimeOnly(23, 50).AddMinutes(15)));
        Assert.Equal(47, AlertTime.OptionIndex(new TimeOnly(23, 59)));
        Assert.Equal(48, AlertTime.Options.Count);
        Assert.Equal("23:30", AlertTime.Options[^1]);
        Assert.Null(AlertTime.FromWire("2460"));
        Assert.Null(AlertTime.FromField("7 o'clock"));
    }
}
