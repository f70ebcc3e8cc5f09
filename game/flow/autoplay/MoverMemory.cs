using Hearth;

/// <summary>
/// What a bot remembers of the track's moving hazards: how each one moved lately, so it can foresee where it will
/// be. The track's motions repeat (a swing, a stroke, a shuttle), so once a hazard's period is seen, where it was a
/// whole number of periods before a moment is where it will be at that moment.
/// </summary>
public sealed class MoverMemory
{
    private const int Capacity = 300;
    private const float Still = 0.01f;

    private readonly Dictionary<Collider, Motion> _motions = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Motion> _spare = new();

    // A scan asks about one hazard many times in a row: the last one found is kept at hand.
    private Collider? _lastCollider;
    private Motion? _lastMotion;

    /// <summary>A new level: the hazards of the last one are gone.</summary>
    public void Forget()
    {
        foreach (Motion m in _motions.Values)
        {
            m.Clear();
            _spare.Push(m);
        }

        _motions.Clear();
        _lastCollider = null;
        _lastMotion = null;
    }

    /// <summary>Notes where <paramref name="collider"/> is at <paramref name="time"/>.</summary>
    public void Observe(Collider collider, double time, float minX, float maxX, float minY, float minZ, float maxZ)
    {
        if (!Find(collider, out Motion? motion))
        {
            motion = _spare.Count > 0 ? _spare.Pop() : new Motion();
            _motions[collider] = motion;
            _lastCollider = collider;
            _lastMotion = motion;
        }

        motion.Add(time, minX, maxX, minY, minZ, maxZ);
    }

    /// <summary>
    /// Where <paramref name="collider"/> will be at the future <paramref name="time"/>: false while its period is not
    /// known yet (or it was never seen).
    /// </summary>
    public bool Predict(Collider collider, double time, out float minX, out float maxX, out float minY)
    {
        minX = maxX = minY = 0f;
        return Find(collider, out Motion? motion) && motion.Predict(time, out minX, out maxX, out minY);
    }

    /// <summary>The stretch of track, in world z, <paramref name="collider"/> has been seen to cover.</summary>
    public bool Stretch(Collider collider, out float minZ, out float maxZ)
    {
        minZ = maxZ = 0f;
        if (!Find(collider, out Motion? motion) || motion.Empty)
        {
            return false;
        }

        minZ = motion.MinZ;
        maxZ = motion.MaxZ;
        return true;
    }

    /// <summary>
    /// The span across the track <paramref name="collider"/> has covered, over its last whole period, while lower
    /// than <paramref name="height"/>: false while its period is not known yet, or when it never came that low.
    /// </summary>
    public bool Reach(Collider collider, float height, out float minX, out float maxX)
    {
        minX = maxX = 0f;
        return Find(collider, out Motion? motion) && motion.Reach(height, out minX, out maxX);
    }

    private bool Find(Collider collider, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Motion? motion)
    {
        if (ReferenceEquals(collider, _lastCollider))
        {
            motion = _lastMotion!;
            return true;
        }

        if (!_motions.TryGetValue(collider, out motion))
        {
            return false;
        }

        _lastCollider = collider;
        _lastMotion = motion;
        return true;
    }

    private sealed class Motion
    {
        private readonly double[] _time = new double[Capacity];
        private readonly float[] _minX = new float[Capacity];
        private readonly float[] _maxX = new float[Capacity];
        private readonly float[] _minY = new float[Capacity];
        private int _count;
        private int _head;
        private float _lastX;
        private float _lastY;
        private float _lastWidth;
        private int _dirX;
        private int _dirY;
        private int _dirWidth;
        private double _turnW1 = double.NaN;
        private double _turnW2 = double.NaN;
        private double _turnW3 = double.NaN;
        private double _turnX1 = double.NaN;
        private double _turnX2 = double.NaN;
        private double _turnX3 = double.NaN;
        private double _turnY1 = double.NaN;
        private double _turnY2 = double.NaN;
        private double _turnY3 = double.NaN;

        public bool Empty => _count == 0;

        public float MinZ { get; private set; }

        public float MaxZ { get; private set; }

        public void Clear()
        {
            _count = 0;
            _head = 0;
            _dirX = _dirY = _dirWidth = 0;
            _turnX1 = _turnX2 = _turnX3 = _turnY1 = _turnY2 = _turnY3 = _turnW1 = _turnW2 = _turnW3 = double.NaN;
        }

        public void Add(double time, float minX, float maxX, float minY, float minZ, float maxZ)
        {
            float x = (minX + maxX) * 0.5f, width = maxX - minX;
            if (_count > 0)
            {
                Turn(x - _lastX, time, ref _dirX, ref _turnX1, ref _turnX2, ref _turnX3);
                Turn(minY - _lastY, time, ref _dirY, ref _turnY1, ref _turnY2, ref _turnY3);

                // A spinning bar neither moves nor rises: it only grows wide and narrow across the track.
                Turn(width - _lastWidth, time, ref _dirWidth, ref _turnW1, ref _turnW2, ref _turnW3);
                MinZ = MathF.Min(MinZ, minZ);
                MaxZ = MathF.Max(MaxZ, maxZ);
            }
            else
            {
                MinZ = minZ;
                MaxZ = maxZ;
            }

            _lastX = x;
            _lastY = minY;
            _lastWidth = width;
            _time[_head] = time;
            _minX[_head] = minX;
            _maxX[_head] = maxX;
            _minY[_head] = minY;
            _head = (_head + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
        }

        public bool Predict(double time, out float minX, out float maxX, out float minY)
        {
            minX = maxX = minY = 0f;
            double period = Period();
            if (!(period > 0.05) || _count == 0)
            {
                return false;
            }

            int newest = (_head - 1 + Capacity) % Capacity;
            int oldest = (_head - _count + Capacity) % Capacity;
            double now = _time[newest];
            double back = time - (Math.Ceiling((time - now) / period) * period);
            if (back < _time[oldest])
            {
                return false;
            }

            // The remembered moment nearest the one a whole number of periods back; the times only grow.
            int lo = 0, hi = _count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (_time[(oldest + mid) % Capacity] < back)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            int best = (oldest + lo) % Capacity;
            if (lo > 0)
            {
                int before = (oldest + lo - 1) % Capacity;
                if (back - _time[before] < _time[best] - back)
                {
                    best = before;
                }
            }

            minX = _minX[best];
            maxX = _maxX[best];
            minY = _minY[best];
            return true;
        }

        public bool Reach(float height, out float minX, out float maxX)
        {
            minX = float.MaxValue;
            maxX = float.MinValue;
            double period = Period();
            if (!(period > 0.05) || _count == 0)
            {
                return false;
            }

            int newest = (_head - 1 + Capacity) % Capacity;
            double from = _time[newest] - period;
            for (int k = 0; k < _count; k++)
            {
                int i = (newest - k + Capacity) % Capacity;
                if (_time[i] < from)
                {
                    break;
                }

                if (_minY[i] < height)
                {
                    minX = MathF.Min(minX, _minX[i]);
                    maxX = MathF.Max(maxX, _maxX[i]);
                }
            }

            return minX <= maxX;
        }

        /// <summary>
        /// A full cycle: the time between two turns the same way, on whichever axis the hazard turns; until it has
        /// turned both ways, twice the time between its last two turns, since the track's motions go there and back
        /// at one pace.
        /// </summary>
        private double Period()
        {
            return Longest(Longest(Cycle(_turnX1, _turnX2, _turnX3), Cycle(_turnY1, _turnY2, _turnY3)), Cycle(_turnW1, _turnW2, _turnW3));
        }

        private static double Longest(double a, double b) => double.IsNaN(a) ? b : double.IsNaN(b) ? a : Math.Max(a, b);

        private static double Cycle(double t1, double t2, double t3) =>
            !double.IsNaN(t3) ? t1 - t3 : !double.IsNaN(t2) ? 2 * (t1 - t2) : double.NaN;

        private static void Turn(float step, double time, ref int dir, ref double t1, ref double t2, ref double t3)
        {
            int now = step > Still ? 1 : step < -Still ? -1 : 0;
            if (now == 0)
            {
                return;
            }

            if (dir != 0 && now != dir)
            {
                t3 = t2;
                t2 = t1;
                t1 = time;
            }

            dir = now;
        }
    }
}
