namespace PinRally;

/// <summary>The computer takes a breath before its turn.</summary>
public class AI_Idle : AI { }
