/*
 * Keeps a tally of rule events and sums it up in one line of text. The counters start at zero and
 * are not reset here, so an instance used for several hands adds them up. ToString hands each
 * counter and its label to the local function Add, which appends to one shared builder; the order
 * of those calls is the order of the text, and a new counter shows only once it has its own call.
 */
using System.Text;

namespace Game.Solver;

/// <summary>What happened while hands were played on the rule model: which of the rules a solution uses.</summary>
public sealed class PlayEvents
{
    public int Runs { get; set; }

    public int Moves { get; set; }

    public int BallCarried { get; set; }

    public int Bounces { get; set; }

    public int Kicks { get; set; }

    public int FlyingBlocks { get; set; }

    public int KickedDown { get; set; }

    public int KickedOff { get; set; }

    public int TurnedOver { get; set; }

    public int BricksCrossed { get; set; }

    public int BricksBroken { get; set; }

    public int Drops { get; set; }

    public int UnderRoofs { get; set; }

    public int Crushed { get; set; }

    public int Shot { get; set; }

    public int RolledOn { get; set; }

    public override string ToString()
    {
        var text = new StringBuilder();
        void Add(int count, string what)
        {
            // Counters at zero are left out, so the text is empty when nothing was counted.
            if (count > 0)
            {
                // The comma depends on what is already written, not on the counter's place: one
                // run and three kicks give "run, kick ×3".
                text.Append(text.Length > 0 ? ", " : string.Empty).Append(what);
                if (count > 1)
                {
                    text.Append(" ×").Append(count);
                }
            }
        }

        Add(Runs, "run");
        Add(Moves, "move");
        Add(BallCarried, "carry the ball");
        Add(Bounces, "bounce");
        Add(Kicks, "kick");
        Add(FlyingBlocks, "flying pile");
        Add(KickedDown, "kicked down a layer");
        Add(KickedOff, "kicked off the field");
        Add(TurnedOver, "turned over");
        Add(BricksCrossed, "brick crossed");
        Add(BricksBroken, "brick broken");
        Add(Drops, "drop");
        Add(UnderRoofs, "under a roof");
        Add(Crushed, "enemy crushed");
        Add(Shot, "block shot");
        Add(RolledOn, "rolled on into the goal");
        return text.ToString();
    }
}
