namespace Utilites
{
    /// <summary>A timer callback; it gets the argument array the timer was added with.</summary>
    public delegate void OnTimerHandler(object[] parameters);
}
