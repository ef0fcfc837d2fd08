using VantorProject;

namespace Utilites
{
    /// <summary>
    /// One-shot, repeating and counted timers on the game clock (scaled time). A callback is matched by its target and
    /// method, so a caller can stop its own timer by naming the same method again.
    /// </summary>
    public class TimerManager : ITimeManager, IService
    {
        private static readonly object _sync = new();
        private readonly List<TimerControlling.Timer> _timers = new();
        private readonly List<TimerControlling.Timer> _left = new();
        private readonly Stack<TimerControlling.Timer> _spare = new();
        private const int MaxSpare = 64;
        private static readonly OnTimerHandler Nothing = _ => { };

        /// <summary>Pending and finished-but-not-yet-removed timers, for tests and tools.</summary>
        public int Count => _timers.Count;

        public void AddTimer(OnTimerHandler handler, object[] parameters, float time, int id, bool loop) =>
            Add(handler, parameters, time, id, loop, 0);

        public void AddTimer(OnTimerHandler handler, object[] parameters, float time, bool loop = false) =>
            Add(handler, parameters, time, 0, loop, 0);

        public void AddTimerIteraciy(OnTimerHandler handler, object[] parameters, float time, int count) =>
            Add(handler, parameters, time, 0, false, count);

        private void Add(OnTimerHandler handler, object[] parameters, float time, int id, bool loop, int count)
        {
            if (_spare.TryPop(out var timer)) timer.Reuse(handler, parameters, time, id, loop, count);
            else timer = count > 0 ? new TimerControlling.Timer(handler, parameters, time, count) : new TimerControlling.Timer(handler, parameters, time, id, loop);
            _timers.Add(timer);
        }

        public void StopTimer(OnTimerHandler handler, int id) => Stop(handler, id, anyId: false);

        public void StopTimer(OnTimerHandler handler) => Stop(handler, 0, anyId: true);

        private void Stop(OnTimerHandler handler, int id, bool anyId)
        {
            for (var i = _timers.Count - 1; i >= 0; i--)
            {
                var t = _timers[i];
                if (!Equals(t.Handler, handler) || (!anyId && t.idTimer != id)) continue;
                _timers.RemoveAt(i);
                _left.Add(t);
            }
        }

        public void StopTimerAll()
        {
            _left.AddRange(_timers);
            _timers.Clear();
        }

        public bool FindTimer(OnTimerHandler handler)
        {
            foreach (var t in _timers)
                if (Equals(t.Handler, handler)) return true;
            return false;
        }

        public void Init() { }
        public void FixedUpdate() { }

        /// <summary>Advances every timer from the newest to the oldest; a callback may add or stop timers meanwhile.</summary>
        public void Update()
        {
            lock (_sync)
            {
                foreach (var t in _left)
                {
                    if (_spare.Count >= MaxSpare) break;
                    // What the callback belonged to may go (a level left); a spare timer holds on to none of it.
                    t.Reuse(Nothing, Array.Empty<object>(), 0, 0, false, 0);
                    _spare.Push(t);
                }
                _left.Clear();
                for (var position = _timers.Count - 1; position >= 0; position--)
                {
                    if (_timers.Count == 0) break;
                    if (position >= _timers.Count) continue;
                    var timer = _timers[position];
                    if (timer.finished)
                    {
                        _timers.RemoveAt(position);
                        _left.Add(timer);
                    }
                    else timer.Update();
                }
            }
        }
    }
}
