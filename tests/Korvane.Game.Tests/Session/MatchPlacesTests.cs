namespace Korvane.Game.Tests.Session;

public class MatchPlacesTests
{
    [Theory]
    [InlineData(3, 8, true)]
    [InlineData(2, 7, false)] // another connection holds place 7
    [InlineData(1, 8, false)] // connection 1 holds a place already
    [InlineData(3, -1, false)]
    public void A_place_is_claimed_once_by_one_connection(int connection, int place, bool taken)
    {
        var places = new MatchPlaces();
        Assert.True(places.Claim(1, 7));
        Assert.Equal(taken, places.Claim(connection, place));
        Assert.Equal(taken ? 2 : 1, places.ClaimedCount);
    }

    [Fact]
    public void A_connection_that_goes_frees_its_place_once()
    {
        var places = new MatchPlaces();
        places.Claim(4, 2);
        Assert.Equal(2, places.Release(4));
        Assert.Null(places.Release(4));
        Assert.True(places.Claim(5, 2));
    }

    [Fact]
    public void Only_a_place_unclaimed_for_the_whole_limit_is_given_back()
    {
        var places = new MatchPlaces { UnclaimedLimit = 30 };
        places.Claim(1, 10);
        Assert.Empty(places.Stale([10, 11, 12], now: 100));
        places.Claim(2, 12); // its player arrived in time
        Assert.Empty(places.Stale([10, 11, 12], now: 129));
        Assert.Equal([11], places.Stale([10, 11, 12], now: 130));
        // Given back: the match-maker no longer lists it, and a place it lists again starts a new wait.
        Assert.Empty(places.Stale([10, 12], now: 200));
        Assert.Empty(places.Stale([10, 11, 12], now: 201));
    }
}
