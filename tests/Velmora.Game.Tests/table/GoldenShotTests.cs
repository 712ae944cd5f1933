using System.Globalization;
using System.Numerics;
using Velmora.Game.match;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

/// <summary>
/// Shots whose final tables are pinned bit for bit. A match record is re-played on whatever machine
/// checks it, so any change here, from the maths, the physics or the table, is one that every
/// recorded match would see: a failure says which shots moved, and a deliberate change re-pins them.
/// </summary>
public class GoldenShotTests
{
    /// <summary>The balls' final places and pockets and the moment of rest, bit for bit.</summary>
    static string Fingerprint(ShotLab.Result r)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            for (int i = 0; i < 8; i++) { h ^= (v >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
        }
        foreach (var b in r.Balls)
        {
            Mix((ulong)b.Number);
            Mix(b.Potted ? 1UL : 0UL);
            Mix(BitConverter.SingleToUInt32Bits(b.X));
            Mix(BitConverter.SingleToUInt32Bits(b.Z));
        }
        Mix(BitConverter.DoubleToUInt64Bits(r.RestTime ?? -1));
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    static IReadOnlyList<(int, Vector2)>? Layout(string? balls) => balls == null ? null : ShotLabLayouts.Parse(balls);

    // angle (degrees), power, spin x, spin y, rack x (NaN: the seed's), chosen balls "n:x,z;..." (null: the rack), seed, fingerprint
    public static TheoryData<float, float, float, float, float, string?, int, string> Shots => new()
    {
        // the full-power break from racks put at either end, the middle, and drawn from three seeds
        { 90f, 1f, 0f, 0f, -5f, null, 0, "3aedf6076bd0a03e" },
        { 90f, 1f, 0f, 0f, 0f, null, 0, "932dfdce99737ede" },
        { 90f, 1f, 0f, 0f, 5f, null, 0, "dd136096f7435e67" },
        { 90f, 1f, 0f, 0f, float.NaN, null, 1, "b439070d4cbde923" },
        { 90f, 1f, 0f, 0f, float.NaN, null, 2, "c74ee9ae12974b27" },
        { 90f, 1f, 0f, 0f, float.NaN, null, 3, "c8d15cb01a36c6aa" },
        // the break with side, draw, follow and a cut into the rack
        { 90f, 1f, 0.8f, 0f, 1.5f, null, 0, "18c02af1766bd8e1" },
        { 90f, 1f, 0f, -1f, -2.5f, null, 0, "36648d872b245994" },
        { 90f, 1f, -0.6f, 0.6f, 3.25f, null, 0, "d3f2b39bd2fa80d8" },
        { 88.4f, 0.85f, 0f, 0f, 0f, null, 4, "c3203a0ece5697a7" },
        { 92.7f, 0.6f, 0.3f, -0.2f, -1f, null, 5, "a20b2c35d73d471f" },
        // straight at a ball: stun, follow and draw
        { 90f, 0.3f, 0f, 0f, float.NaN, "0:0,-20;1:0,0", 0, "573b4b48330dd69e" },
        { 90f, 0.6f, 0f, 0.8f, float.NaN, "0:0,-20;1:0,0", 0, "3f6a7d6c75c21f9b" },
        { 90f, 0.6f, 0f, -0.8f, float.NaN, "0:0,-20;1:0,0", 0, "ac1596adec3e4f33" },
        // pots: along the diagonal into a corner, and into either side pocket
        { 64.98163f, 0.6f, 0f, 0f, float.NaN, "0:9.88,21.18;1:12.42,26.62", 0, "4c37a28459d9dd9d" },
        { 0f, 0.4f, 0f, 0f, float.NaN, "0:-8,0;3:8,0", 0, "eeee1c545cbde14c" },
        { 180f, 0.45f, 0.2f, 0f, float.NaN, "0:10,1;3:-6,1", 0, "a55a082cd2bc441c" },
        // cushions first: one rail, the cue ball into a side pocket, two rails, a kick back into a ball
        { 0f, 0.5f, 0f, 0f, float.NaN, "0:0,-20", 0, "2b90b6c73dec6f88" },
        { 45f, 0.7f, 0f, 0f, float.NaN, "0:0,-20;2:5,30", 0, "a351a2af50dfb969" },
        { 200f, 0.55f, -0.5f, 0f, float.NaN, "0:3,-10;4:-10,-30;5:12,-35", 0, "1fc0f8201ce2a63c" },
        { 270f, 0.9f, 0f, 0.5f, float.NaN, "0:0,10;1:0,25", 0, "ca2a8ba421fd1cd2" },
        // heavy spin at the edge of the tip's reach
        { 90f, 0.5f, 1f, 0f, float.NaN, "0:0,-30;1:0,-10", 0, "cf5325b0eb1e7f2f" },
        { 90f, 0.5f, -1f, 0f, float.NaN, "0:0,-30;1:0,-10", 0, "0c6213b98d79adde" },
        { 90f, 0.8f, 0f, -1f, float.NaN, "0:0,-30;1:0.6,-10", 0, "b3a192e34f9c09ff" },
        { 90f, 0.8f, 0.7071f, 0.7071f, float.NaN, "0:0,-30;1:0.6,-10", 0, "1f95fccd30db1ad4" },
        { 33.3f, 0.75f, -0.9f, -0.3f, float.NaN, "0:-15,-38;6:-2,-28;7:14,-10", 0, "d20bff779062e837" },
        // odd angles, soft and hard, across a crowded table
        { 10f, 0.2f, 0f, 0f, float.NaN, "0:-18,0;1:-5,3;2:5,-3;3:15,8", 0, "ce6b103ada8d8507" },
        { 123.4f, 1f, 0.1f, 0.1f, float.NaN, "0:15,-40;1:-5,3;2:5,-3;3:0,20;8:-16,40", 0, "815c8fefe01b8124" },
        { 359f, 0.65f, 0f, 0.3f, float.NaN, "0:-18,-40;9:-3,-39;10:16,-41", 0, "7fa564c79b9d4081" },
        { 271.5f, 0.05f, 0f, 0f, float.NaN, "0:0,0;1:0,-3.2", 0, "91e4b0b21e29eac3" },
        { 135f, 1f, 0f, 0f, float.NaN, "0:18,-42", 0, "1832adfe9c5d03f5" },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_ends_on_its_pinned_table(float angle, float power, float spinX, float spinY, float rackX, string? balls, int seed, string expected)
    {
        var request = new ShotRequest(angle, power, new Vector2(spinX, spinY), float.IsNaN(rackX) ? null : rackX, Layout(balls), seed);
        var r = ShotLab.Simulate(request, out var error);
        Assert.True(r != null, error);
        Assert.NotNull(r!.RestTime);
        Assert.Equal(expected, Fingerprint(r));
    }
}

/// <summary>Reads "n:x,z;..." as the shot command's --balls does.</summary>
static class ShotLabLayouts
{
    public static IReadOnlyList<(int, Vector2)> Parse(string text) =>
        text.Split(';').Select(part =>
        {
            var (n, xz) = (part.Split(':')[0], part.Split(':')[1].Split(','));
            return (int.Parse(n, CultureInfo.InvariantCulture),
                new Vector2(float.Parse(xz[0], CultureInfo.InvariantCulture), float.Parse(xz[1], CultureInfo.InvariantCulture)));
        }).ToList();
}

/// <summary>
/// Shots aimed and released through the match's own controller, so the aim's prediction (whose first
/// contact the cue ball is held to) takes part; pinned by the match record's fingerprint.
/// </summary>
public class GoldenMatchShotTests : ShotCycleTest
{
    // angle, power, spin x, spin y, balls "n:x,z;..." (null: the opening rack), fingerprint after the shot
    public static TheoryData<float, float, float, float, string?, string> Shots => new()
    {
        { 90f, 1f, 0f, 0f, null, "f87eff1d8446f0bc" },
        { 89.3f, 1f, 0.4f, -0.5f, null, "e4dcf6a2b935ce39" },
        { 90.5f, 0.7f, 0f, 0f, "0:0,-20;1:2,0", "0afe97da6e0f59bb" },
        { 83.9f, 0.45f, -0.3f, 0.6f, "0:0,-20;1:2,0", "5db623a023cdb653" },
        { 45.5f, 0.6f, 0f, 0f, "0:-10,-30;2:4,-16;3:12,20", "d9c9c660f35f4057" },
        { 200.2f, 0.8f, 0.5f, 0.5f, "0:10,10;4:-5,4.6;5:-15,0", "ef79cb621a7a7520" },
        { 131.7f, 0.35f, 0f, -0.9f, "0:16,-40;6:0,-22", "537172dde83b4093" },
        // aims whose cosine is one a common C library rounds the wrong way
        { 55.514717f, 0.21f, 0f, -0.6f, "0:0,-20;1:6.2,-11.6", "18f6ab70064d29fb" },
        { 48.377983f, 0.8f, 0f, 0f, "0:-12,-25;8:-3.4,-15.3;9:10,10", "1284f07e3e391e7f" },
        { 300f, 0.9f, 0f, 0f, "0:0,30;7:8,16", "a3f3856883128e36" },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_through_the_match_controller_ends_on_its_pinned_table(float angle, float power, float spinX, float spinY, string? balls, string expected)
    {
        if (balls != null)
        {
            var layout = ShotLabLayouts.Parse(balls);
            Only(layout.Select(b => b.Item1).ToArray());
            foreach (var (n, p) in layout) Put(B(n), p.X, p.Y);
        }
        table.force_offset = new Vector3(spinX, spinY, 0);
        Shoot(angle, power);
        Assert.Equal(expected, MatchTape.Fingerprint(table));
    }
}
