// Game tests run side by side: each world keeps its singletons, services and settings in its own registry.
// The few that must run alone are in the "Serial" collection (see SerialCollection).
