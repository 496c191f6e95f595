/*
 * Defines the generic levels as data: each entry gives the colour buckets, the stencils on offer
 * and a solution script, with optional Tutorial and Perfect flags. Nothing is painted here; Forge
 * walks the list, plays each script to produce the target picture and refuses a level whose script
 * leaves a stencil on the egg or matches the goal too early. Stencils are looked up by name in
 * StencilCatalogue while the list is being built, so that catalogue has to contain every name
 * used. A level has no number of its own: its position decides its file name.
 */
using DipDye.Game;

namespace DipDye.AssetForge;

/// <summary>The generic levels in play order: two tutorials, then more stencils, colours and both halves.</summary>
internal static class GenericLevels
{
    /// <summary>
    /// Zero-based positions in All, so 2 means the third entry, written as Levels/Level2. Forge
    /// copies these numbers into the level catalogue without comparing them with the list, so they
    /// must be revised by hand whenever an entry is inserted, removed or moved before one of them.
    /// The levels chosen use two colours and neither the Tutorial nor the Perfect flag: 2, 4, 7 and
    /// 9 need four moves with a single stencil, while 12 has two stencils and takes six moves.
    /// </summary>
    public static readonly int[] EasyLevels = [2, 4, 7, 9, 12];

    /// <summary>
    /// Scripts run from left to right: P pours over whatever is uncovered, and S puts a stencil on
    /// or, when named again, takes it off, so each stencil must appear an even number of times. In
    /// "P:Yellow S:StripesTop P:Pink S:StripesTop S:Cap P:Green S:Cap", the stripes stay yellow
    /// under the pink, then Cap keeps that pattern where it covers while green takes the rest.
    /// Bucket order need not follow painting order: the third level lists cyan first but pours
    /// purple first. Append new levels at the end, because inserting one renumbers those after it.
    /// </summary>
    public static IReadOnlyList<LevelDesign> All { get; } =
    [
        new([BucketColor.Pink, BucketColor.Blue], [S("Cap")], "P:Pink S:Cap P:Blue S:Cap") { Tutorial = true },
        new([BucketColor.Yellow, BucketColor.Green], [S("StripesTop")], "P:Yellow S:StripesTop P:Green S:StripesTop") { Tutorial = true },
        new([BucketColor.Cyan, BucketColor.Purple], [S("DotsBottom")], "P:Purple S:DotsBottom P:Cyan S:DotsBottom"),
        new([BucketColor.Red, BucketColor.Yellow], [S("StarsTop"), S("Cup")], "P:Yellow S:StarsTop S:Cup P:Red S:StarsTop S:Cup"),
        new([BucketColor.Blue, BucketColor.Pink], [S("HeartsBottom")], "P:Pink S:HeartsBottom P:Blue S:HeartsBottom"),
        new([BucketColor.Green, BucketColor.Yellow], [S("ZigzagTop"), S("TipBottom")], "P:Green S:ZigzagTop S:TipBottom P:Yellow S:ZigzagTop S:TipBottom") { Perfect = true },
        new([BucketColor.Purple, BucketColor.Cyan], [S("WavesTop"), S("Cup")], "P:Cyan S:WavesTop S:Cup P:Purple S:WavesTop S:Cup"),
        new([BucketColor.Pink, BucketColor.Green], [S("FlowersBottom")], "P:Pink S:FlowersBottom P:Green S:FlowersBottom"),
        new([BucketColor.Yellow, BucketColor.Blue], [S("SegmentsTop"), S("Cup")], "P:Yellow S:SegmentsTop S:Cup P:Blue S:SegmentsTop S:Cup"),
        new([BucketColor.Red, BucketColor.Cyan], [S("DotHolesTop")], "P:Red S:DotHolesTop P:Cyan S:DotHolesTop"),
        new([BucketColor.Green, BucketColor.Pink, BucketColor.Yellow], [S("StripesTop"), S("Cap")], "P:Yellow S:StripesTop P:Pink S:StripesTop S:Cap P:Green S:Cap"),
        new([BucketColor.Blue, BucketColor.Yellow, BucketColor.Red], [S("Cup"), S("StarsBottom"), S("Cap")], "P:Red S:Cup P:Yellow S:Cup S:StarsBottom S:Cap P:Blue S:StarsBottom S:Cap"),
        new([BucketColor.Purple, BucketColor.Pink], [S("HeartHolesBottom"), S("TipTop")], "P:Purple S:HeartHolesBottom S:TipTop P:Pink S:HeartHolesBottom S:TipTop"),
        new([BucketColor.Cyan, BucketColor.Green, BucketColor.Yellow], [S("WavesBottom"), S("ZigzagTop")], "P:Cyan S:WavesBottom P:Yellow S:ZigzagTop P:Green S:WavesBottom S:ZigzagTop"),
        new([BucketColor.Red, BucketColor.Blue, BucketColor.Pink], [S("DotsTop"), S("StripesBottom")], "P:Red S:StripesBottom P:Pink S:DotsTop P:Blue S:DotsTop S:StripesBottom"),
        new([BucketColor.Yellow, BucketColor.Purple, BucketColor.Cyan], [S("FlowersTop"), S("Belt")], "P:Yellow S:FlowersTop P:Purple S:Belt P:Cyan S:FlowersTop S:Belt"),
        new([BucketColor.Green, BucketColor.Red], [S("CheckerBottom"), S("SegmentsTop")], "P:Red S:CheckerBottom S:SegmentsTop P:Green S:CheckerBottom S:SegmentsTop"),
        new([BucketColor.Blue, BucketColor.Yellow, BucketColor.Pink], [S("DiamondsTop"), S("StarHolesTop"), S("Cup")], "P:Blue S:DiamondsTop P:Pink S:DiamondsTop S:StarHolesTop S:Cup P:Yellow S:StarHolesTop S:Cup") { Perfect = true },
        new([BucketColor.Purple, BucketColor.Green, BucketColor.Cyan], [S("Ribbon"), S("TipTop"), S("StripesBottom")], "P:Purple S:Ribbon S:TipTop P:Cyan S:StripesBottom P:Green S:Ribbon S:TipTop S:StripesBottom"),
        new([BucketColor.Pink, BucketColor.Blue, BucketColor.Yellow], [S("HeartsTop"), S("DotsBottom"), S("Cup")], "P:Yellow S:HeartsTop S:DotsBottom P:Pink S:Cup P:Blue S:HeartsTop S:DotsBottom S:Cup"),
        new([BucketColor.Red, BucketColor.Yellow, BucketColor.Green, BucketColor.Blue], [S("TipBottom"), S("TopClip"), S("StarsBottom"), S("ZigzagTop")], "P:Blue S:TipBottom S:TopClip P:Yellow S:StarsBottom S:ZigzagTop P:Red S:TipBottom S:TopClip S:StarsBottom S:ZigzagTop"),
        new([BucketColor.Pink, BucketColor.Purple, BucketColor.Cyan, BucketColor.Yellow], [S("DotsTop"), S("WavesBottom"), S("Cap")], "P:Yellow S:DotsTop P:Cyan S:WavesBottom P:Pink S:Cap P:Purple S:DotsTop S:WavesBottom S:Cap"),
        new([BucketColor.Green, BucketColor.Red, BucketColor.Yellow, BucketColor.Pink], [S("TipTop"), S("FlowersBottom"), S("StripesTop"), S("Belt")], "P:Pink S:TipTop P:Yellow S:FlowersBottom P:Red S:StripesTop S:Belt P:Green S:TipTop S:FlowersBottom S:StripesTop S:Belt"),
        new([BucketColor.Blue, BucketColor.Cyan, BucketColor.Purple], [S("Ribbon"), S("Belt"), S("SegmentsTop"), S("SegmentsBottom")], "P:Purple S:Ribbon S:Belt P:Cyan S:SegmentsTop S:SegmentsBottom P:Blue S:Ribbon S:Belt S:SegmentsTop S:SegmentsBottom"),
        new([BucketColor.Yellow, BucketColor.Pink, BucketColor.Green, BucketColor.Red], [S("StarsTop"), S("Cup"), S("Cap"), S("HeartHolesBottom")], "P:Yellow S:StarsTop S:Cup P:Green S:StarsTop S:Cup S:Cap S:HeartHolesBottom P:Red S:Cap S:HeartHolesBottom"),
        new([BucketColor.Cyan, BucketColor.Pink, BucketColor.Yellow, BucketColor.Blue], [S("TipTop"), S("TipBottom"), S("DiamondsTop"), S("CheckerBottom")], "P:Blue S:TipTop S:TipBottom P:Pink S:DiamondsTop S:CheckerBottom P:Cyan S:TipTop S:TipBottom S:DiamondsTop S:CheckerBottom"),
        new([BucketColor.Purple, BucketColor.Yellow, BucketColor.Green], [S("WavesTop"), S("WavesBottom"), S("Cap")], "P:Yellow S:WavesTop S:WavesBottom P:Green S:Cap P:Purple S:WavesTop S:WavesBottom S:Cap"),
        new([BucketColor.Red, BucketColor.Pink, BucketColor.Cyan], [S("FlowersTop"), S("HeartsBottom"), S("Ribbon"), S("Belt")], "P:Red S:FlowersTop S:HeartsBottom P:Pink S:Ribbon S:Belt P:Cyan S:FlowersTop S:HeartsBottom S:Ribbon S:Belt"),
        new([BucketColor.Green, BucketColor.Blue, BucketColor.Yellow, BucketColor.Purple], [S("TipBottom"), S("DotsBottom"), S("StarHolesTop"), S("Cup")], "P:Purple S:TipBottom P:Yellow S:DotsBottom P:Blue S:StarHolesTop S:Cup P:Green S:TipBottom S:DotsBottom S:StarHolesTop S:Cup"),
        new([BucketColor.Pink, BucketColor.Cyan, BucketColor.Yellow, BucketColor.Red], [S("StripesTop"), S("StripesBottom"), S("ZigzagTop"), S("ZigzagBottom")], "P:Yellow S:StripesTop S:StripesBottom P:Pink S:ZigzagTop S:ZigzagBottom P:Cyan S:StripesTop S:StripesBottom S:ZigzagTop S:ZigzagBottom") { Perfect = true },
        new([BucketColor.Blue, BucketColor.Green, BucketColor.Pink, BucketColor.Yellow], [S("HeartsTop"), S("TopClip"), S("SegmentsTop"), S("Cup")], "P:Pink S:HeartsTop P:Yellow S:TopClip S:SegmentsTop S:Cup P:Blue S:HeartsTop S:TopClip S:SegmentsTop S:Cup"),
        new([BucketColor.Red, BucketColor.Yellow, BucketColor.Blue, BucketColor.Cyan], [S("TipTop"), S("TipBottom"), S("StarsTop"), S("StarsBottom"), S("Belt")], "P:Blue S:TipTop S:TipBottom P:Cyan S:StarsTop S:StarsBottom P:Yellow S:Belt P:Red S:TipTop S:TipBottom S:StarsTop S:StarsBottom S:Belt"),
        new([BucketColor.Purple, BucketColor.Pink, BucketColor.Green, BucketColor.Yellow], [S("FlowersTop"), S("FlowersBottom"), S("Ribbon"), S("Belt"), S("TopClip")], "P:Yellow S:FlowersTop S:FlowersBottom P:Pink S:Ribbon S:Belt P:Purple S:TopClip P:Green S:FlowersTop S:FlowersBottom S:Ribbon S:Belt S:TopClip"),
        new([BucketColor.Cyan, BucketColor.Blue, BucketColor.Pink, BucketColor.Red], [S("DotsTop"), S("DotsBottom"), S("WavesTop"), S("WavesBottom"), S("TipBottom")], "P:Pink S:DotsTop S:DotsBottom P:Red S:WavesTop S:WavesBottom P:Cyan S:TipBottom P:Blue S:DotsTop S:DotsBottom S:WavesTop S:WavesBottom S:TipBottom"),
        new([BucketColor.Yellow, BucketColor.Green, BucketColor.Purple, BucketColor.Pink], [S("HeartsTop"), S("StripesTop"), S("Cap"), S("HeartHolesBottom")], "P:Pink S:HeartsTop P:Yellow S:StripesTop P:Green S:HeartsTop S:StripesTop S:Cap S:HeartHolesBottom P:Purple S:Cap S:HeartHolesBottom"),
        new([BucketColor.Blue, BucketColor.Yellow, BucketColor.Red, BucketColor.Green], [S("DiamondsTop"), S("CheckerBottom"), S("ZigzagTop"), S("ZigzagBottom"), S("Belt")], "P:Red S:DiamondsTop S:CheckerBottom P:Yellow S:ZigzagTop S:ZigzagBottom P:Green S:Belt P:Blue S:DiamondsTop S:CheckerBottom S:ZigzagTop S:ZigzagBottom S:Belt"),
        new([BucketColor.Pink, BucketColor.Purple, BucketColor.Cyan, BucketColor.Yellow], [S("TipTop"), S("TipBottom"), S("SegmentsTop"), S("SegmentsBottom"), S("StarHolesTop")], "P:Yellow S:TipTop S:TipBottom P:Cyan S:SegmentsTop S:SegmentsBottom P:Purple S:StarHolesTop P:Pink S:TipTop S:TipBottom S:SegmentsTop S:SegmentsBottom S:StarHolesTop"),
        new([BucketColor.Red, BucketColor.Cyan, BucketColor.Green, BucketColor.Pink], [S("FlowersTop"), S("TipBottom"), S("WavesTop"), S("StripesBottom"), S("Ribbon")], "P:Pink S:FlowersTop S:TipBottom P:Cyan S:WavesTop S:StripesBottom P:Red S:Ribbon P:Green S:FlowersTop S:TipBottom S:WavesTop S:StripesBottom S:Ribbon"),
        new([BucketColor.Yellow, BucketColor.Blue, BucketColor.Purple, BucketColor.Pink], [S("HeartsBottom"), S("TopClip"), S("StarsBottom"), S("DotHolesTop"), S("Cup")], "P:Purple S:HeartsBottom S:TopClip P:Yellow S:StarsBottom P:Blue S:DotHolesTop S:Cup P:Pink S:HeartsBottom S:TopClip S:StarsBottom S:DotHolesTop S:Cup") { Perfect = true },
        new([BucketColor.Green, BucketColor.Yellow, BucketColor.Cyan, BucketColor.Red], [S("Belt"), S("Ribbon"), S("StarsTop"), S("DotsBottom"), S("SegmentsTop")], "P:Red S:Belt S:Ribbon P:Yellow S:StarsTop S:DotsBottom P:Cyan S:SegmentsTop P:Green S:Belt S:Ribbon S:StarsTop S:DotsBottom S:SegmentsTop"),
        new([BucketColor.Pink, BucketColor.Blue, BucketColor.Yellow, BucketColor.Purple], [S("HeartsTop"), S("FlowersBottom"), S("ZigzagTop"), S("WavesBottom"), S("TopClip")], "P:Yellow S:HeartsTop S:FlowersBottom P:Pink S:ZigzagTop S:WavesBottom P:Purple S:TopClip P:Blue S:HeartsTop S:FlowersBottom S:ZigzagTop S:WavesBottom S:TopClip"),
    ];

    /// <summary>
    /// Finds a generic stencil by exact, case-sensitive name and returns the catalogue's own
    /// definition, so levels using the same name share one object. An unknown name makes First
    /// throw, and because this runs while All is being initialised, one misspelling stops the whole
    /// class from loading, not just that level. If two catalogue entries had the same name, the
    /// earlier one would be used. The names inside the solution scripts do not pass through here,
    /// so renaming a stencil means changing both the S call and the script text.
    /// </summary>
    private static StencilDef S(string name) => StencilCatalogue.Generic.First(s => s.Name == name);
}
