/// <summary>
/// One size band of a pond species' tuning: from <see cref="From"/> up to the next band. A speed of none
/// keeps the species' maximum.
/// </summary>
public readonly record struct FishTier(float From, float? Speed, float Min, float Reduce, float MoveAnim, float StayAnim, float WaitMin, float WaitMax, float Rot);
