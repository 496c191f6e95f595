namespace DipDye.Game;

// Placeholder until the city data lands.
public class City
{
}
