namespace LunetFixtures;

/// <summary>Registered with a member list that names no extension method.</summary>
public class LockedGadget : Gadget;
