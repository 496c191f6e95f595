using IdGen;

namespace KivoSdk;

/// <summary>
/// 64-bit ids: 41 bits of milliseconds since 2015-01-01 UTC, 10 bits of generator id (0), 12 bits of sequence.
/// One id per run is the analytics session id.
/// </summary>
public sealed class Snowflake : AutoSingleton<Snowflake>
{
    public static readonly DateTimeOffset Epoch = new(2015, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public const int TimestampBits = 41;
    public const int GeneratorBits = 10;
    public const int SequenceBits = 12;

    // One generator for the process: its clock starts with the first one made, and ids stay unique across bindings.
    private static readonly IdGenerator s_generator = new(0, new IdGeneratorOptions(
        new IdStructure(TimestampBits, GeneratorBits, SequenceBits),
        new DefaultTimeSource(Epoch),
        SequenceOverflowStrategy.SpinWait));

    private Snowflake()
    {
    }

    /// <summary>The next id; ids from any thread are unique and grow over time.</summary>
    public long Generate() => s_generator.CreateId();
}
