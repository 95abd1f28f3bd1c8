namespace Kiln.LoadClients;

/// <summary>
/// What one receiver saw of each sender's numbered stream (0, 1, 2, ...): a number below the next expected
/// one is a double, a jump over numbers loses them. Each stream arrives in order over TCP, so this counts
/// exactly; the numbers still missing at the end are lost too.
/// </summary>
public sealed class SequenceTally
{
    private readonly int[] next;

    public SequenceTally(int senders) => next = new int[senders];

    public long Received { get; private set; }

    public long Doubled { get; private set; }

    public long Skipped { get; private set; }

    public void Receive(int sender, int number)
    {
        Received++;
        if (number < next[sender])
        {
            Doubled++;
            return;
        }

        Skipped += number - next[sender];
        next[sender] = number + 1;
    }

    /// <summary>Lost numbers: those skipped over plus those never reached, given how many each sender sent to this receiver.</summary>
    public long Lost(IReadOnlyList<int> sent, int self)
    {
        var lost = Skipped;
        for (var sender = 0; sender < next.Length; sender++)
        {
            if (sender != self && sent[sender] > next[sender])
            {
                lost += sent[sender] - next[sender];
            }
        }

        return lost;
    }
}
