/*
 * Judges jumps by Ann's height on Bob's client. A long JumpJets press must pass 8 where a short
 * one needs 3.
 */
namespace Quillmarch.Game.Tests;

public sealed class JumpTrials : ITrials
{
    public IEnumerable<Trial> All =>
        [
            new("JumpJets", duel => duel.AnnAsSeen.Y > 3),
            new("JumpJets", duel => duel.AnnAsSeen.Y > 8) { IsLongPress = true },
            new("TwinJets", duel => duel.AnnAsSeen.Y > 7)
            {
                Then = duel =>
                {
                    // The second press comes in mid-air.
                    duel.Simulation.Run(0.4);
                    duel.Press();
                },
            },
        ];
}
