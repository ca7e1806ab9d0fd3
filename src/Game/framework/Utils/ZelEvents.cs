using Vorn.Engine;

namespace UE;

// Named callback lists, so components can declare them as fields and scenes can fill them.

/// <summary>A callback list without arguments.</summary>
public class ZelEvent : CallbackList
{
}

/// <summary>A callback list with one argument.</summary>
public class ZelEvent<T0> : CallbackList<T0>
{
}

/// <summary>A callback list with two arguments.</summary>
public class ZelEvent<T0, T1> : CallbackList<T0, T1>
{
}

/// <summary>A callback list with three arguments.</summary>
public class ZelEvent<T0, T1, T2> : CallbackList<T0, T1, T2>
{
}
