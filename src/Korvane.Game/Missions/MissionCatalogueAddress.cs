namespace Korvane.Game;

/// <summary>The catalogue address given on the command line (<c>--missions</c>); the thumbnails sit under "thumbnails/" beside it.</summary>
public sealed record MissionCatalogueAddress(Uri Catalogue);
