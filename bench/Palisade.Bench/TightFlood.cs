namespace Palisade.Bench;

/// <summary>
/// The yardstick for path searches: an eight-way breadth-first flood from a start cell until it takes
/// the goal cell off its queue, written as tight as it goes: the map copied once inside a blocked
/// border (no bounds tests), cells seen stamped with the run's number (nothing cleared per run), an
/// array for the queue. The goal counts as reachable even when blocked, as a search's goal is met
/// as a neighbour; a goal it cannot reach floods the start's whole part of the map.
/// </summary>
public sealed class TightFlood
{
    private readonly int _stride;
    private readonly bool[] _walkable;
    private readonly int[] _seen;
    private readonly int[] _queue;
    private readonly int[] _offsets;
    private int _run;

    public TightFlood(bool[,] map)
    {
        int width = map.GetLength(0), height = map.GetLength(1);
        _stride = height + 2;
        _walkable = new bool[(width + 2) * _stride];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                _walkable[_IndexOf(x, y)] = map[x, y];
        _seen = new int[_walkable.Length];
        _queue = new int[_walkable.Length];
        _offsets = [-_stride - 1, -_stride, -_stride + 1, 1, _stride + 1, _stride, _stride - 1, -1];
    }

    private int _IndexOf(int x, int y) => (x + 1) * _stride + y + 1;

    /// <summary>Cells taken off the queue, the goal included when reached.</summary>
    public int Run(int startX, int startY, int goalX, int goalY)
    {
        int run = ++_run;
        int start = _IndexOf(startX, startY), goal = _IndexOf(goalX, goalY);
        var walkable = _walkable;
        var seen = _seen;
        var queue = _queue;
        int head = 0, tail = 0;
        queue[tail++] = start;
        seen[start] = run;
        while (head < tail)
        {
            int cell = queue[head++];
            if (cell == goal)
                break;
            foreach (int offset in _offsets)
            {
                int next = cell + offset;
                if (seen[next] == run || !(walkable[next] || next == goal))
                    continue;
                seen[next] = run;
                queue[tail++] = next;
            }
        }
        return head;
    }
}
