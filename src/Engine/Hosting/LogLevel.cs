namespace TinyGarage.Engine;

public enum LogLevel { Info, Warning, Error }
