namespace PinRally;

/// <summary>While current, the in-match tutorial runner drives the match.</summary>
public class Phase_Tutorial : BasePhase { }
