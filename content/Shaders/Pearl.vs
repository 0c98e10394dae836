#version 330
#include "LitVertex.glsl"
