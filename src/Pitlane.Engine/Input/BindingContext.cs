namespace Pitlane.Engine.Input;

/// <summary>Where an action is used. One key may do one thing while driving and another in the menus, but not two things in the same place.</summary>
public enum BindingContext { Driving, Menu }
