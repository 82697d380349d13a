namespace Korvane.Matchmaker;

/// <summary>How a match operation ended; every value but <see cref="Ok"/> maps to one HTTP error.</summary>
internal enum MatchStatus
{
    Ok,
    NotFound,
    WrongPassword,
    WrongToken,
    Full,
    TableFull,
    UnknownConnection,
    Taken,
    PasswordPaused,
    AddressCap,
}
