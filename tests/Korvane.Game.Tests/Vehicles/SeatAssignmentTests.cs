/*
 * Checks the text form of a car's seats, a passenger number and a comma for each seat, in both
 * directions. Format writes it and Apply reads it into seats that start with other numbers, so a
 * value that was not written shows.
 */
namespace Korvane.Game.Tests.Vehicles;

public class SeatAssignmentTests
{
    /// <summary>
    /// Builds one seat per number under a new car object; both tests open a GameTestContext before
    /// calling it.
    /// </summary>
    private static Seat[] Seats(params int[] passengers)
    {
        var car = new SceneObject("Car");
        return [.. passengers.Select((p, i) =>
        {
            var seat = new SceneObject($"Seat{i}", car.Transform).AddComponent<Seat>();
            seat.PassengerID = p;
            return seat;
        })];
    }

    [Theory]
    [InlineData(new[] { 12, -1 }, "12,-1,")]
    [InlineData(new[] { -1, -1 }, "-1,-1,")]
    [InlineData(new[] { 5, 7, -1, 900 }, "5,7,-1,900,")]
    [InlineData(new int[0], "")]
    public void The_seat_text_lists_every_seat_and_reads_back_to_the_same_passengers(int[] passengers, string text)
    {
        using var game = new GameTestContext();
        Assert.Equal(text, SeatAssignment.Format(Seats(passengers)));
        var other = Seats([.. passengers.Select(_ => 3)]);
        Assert.True(SeatAssignment.Apply(text, other));
        Assert.Equal(passengers, other.Select(s => s.PassengerID));
    }

    /// <summary>
    /// The seats start at 4 to tell "unchanged" from "nobody". Too few entries, or null, leave both
    /// at 4; an entry that is no number or overflows an int reads as 0; entries beyond the last
    /// seat are ignored.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 4, 4 })]
    [InlineData("12", new[] { 4, 4 })]
    [InlineData(null, new[] { 4, 4 })]
    [InlineData("x,-1,", new[] { 0, -1 })]
    [InlineData("12,99999999999,", new[] { 12, 0 })]
    [InlineData("12,-1,7,8,", new[] { 12, -1 })]
    [InlineData(",,", new[] { 0, 0 })]
    public void A_bad_seat_text_changes_nothing_or_reads_as_nobody(string? text, int[] expected)
    {
        using var game = new GameTestContext();
        var seats = Seats(4, 4);
        SeatAssignment.Apply(text!, seats);
        Assert.Equal(expected, seats.Select(s => s.PassengerID));
    }
}
