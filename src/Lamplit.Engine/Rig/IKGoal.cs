namespace Lamplit.Engine;

/// <summary>The limb ends an IK pass can pin to a goal.</summary>
public enum IKGoal { LeftHand, RightHand, LeftFoot, RightFoot }
