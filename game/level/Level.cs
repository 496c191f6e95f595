namespace DipDye.Game;

// Placeholder until the level data lands.
public class Level
{
}
