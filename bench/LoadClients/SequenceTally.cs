namespace Kiln.LoadClients;

/// <summary>
/// What one receiver saw of each sender's numbered stream (0, 1, 2, ...): a number below the next expected
/// one is a double, anything else is new. Each stream arrives in order over TCP, so per sender the numbers
/// seen once are exact, and what the sender sent less those is lost (skipped over or never reached).
/// </summary>
public sealed class SequenceTally
{
    private readonly int[] next;
    private readonly int[] unique;
    private readonly int[] doubled;

    public SequenceTally(int senders)
    {
        next = new int[senders];
        unique = new int[senders];
        doubled = new int[senders];
    }

    public int Senders => next.Length;

    public long Received { get; private set; }

    public long Doubled { get; private set; }

    public void Receive(int sender, int number)
    {
        Received++;
        if (number < next[sender])
        {
            Doubled++;
            doubled[sender]++;
            return;
        }

        unique[sender]++;
        next[sender] = number + 1;
    }

    /// <summary>Numbers from the sender seen once.</summary>
    public int UniqueFrom(int sender) => unique[sender];

    /// <summary>Numbers from the sender seen again.</summary>
    public int DoubledFrom(int sender) => doubled[sender];

    /// <summary>The highest number seen from the sender; -1 for none.</summary>
    public int HighestFrom(int sender) => next[sender] - 1;

    /// <summary>Lost numbers, given how many each sender sent to this receiver.</summary>
    public long Lost(IReadOnlyList<int> sent, int self)
    {
        long lost = 0;
        for (var sender = 0; sender < next.Length; sender++)
        {
            if (sender != self)
            {
                lost += Math.Max(0, sent[sender] - unique[sender]);
            }
        }

        return lost;
    }
}
